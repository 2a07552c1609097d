using System.Text.Json;
using Stockade.Reading;

namespace Stockade.Hosting.Reports;

/// <summary>
/// The game at one moment of a traced run (<c>--trace-out</c>), as the read model shows it: what a
/// designer follows over a level to see how it plays. <see cref="Delivered"/> counts every drop
/// handed to a site since the level started (the levels it paid and what has arrived towards the
/// next), so that it only grows while the level is played; <see cref="Carried"/> is what the
/// character holds at that moment. The house is the player's base. Numbers that a scene without a
/// level lacks are 0, and the hit points null.
/// </summary>
internal sealed record TraceSample(
    double Time, string? State, double? HouseHp, double? HouseFullHp, int Carried, int Delivered, int Wave, int Raiders)
{
    /// <summary>Reads the sample from <paramref name="game"/>, filling <paramref name="sites"/> and <paramref name="raiders"/> (kept by the caller so that sampling allocates little).</summary>
    public static TraceSample Read(IGame game, List<ISite> sites, List<IWalker> raiders)
    {
        var level = game.Level;
        var house = level?.FindFirst<IPlayerBase>();
        var carried = 0;
        if (level?.FindFirst<ICharacter>() is { } character)
        {
            foreach (var amount in character.Carrying)
                carried += amount.Count;
        }
        sites.Clear();
        level?.FindAll(sites);
        var delivered = 0;
        foreach (var site in sites)
        {
            for (var paid = 0; paid < site.Level && paid < site.Levels; paid++)
            {
                foreach (var need in site.NeedsOfLevel(paid))
                    delivered += need.Count;
            }
            foreach (var arrived in site.Delivered)
                delivered += arrived.Count;
        }
        raiders.Clear();
        level?.FindAll(raiders);
        var alive = 0;
        foreach (var raider in raiders)
        {
            if (!raider.IsDead)
                alive++;
        }
        return new TraceSample(Rounded(game.Time), game.State?.ToString(),
            house is null ? null : Rounded(house.Hp), house is null ? null : Rounded(house.FullHp), carried, delivered,
            level?.FindFirst<ILevelFlow>()?.Wave ?? 0, alive);
    }

    /// <summary>Decimals kept of game times and hit points.</summary>
    private const int Decimals = 2;


    /// <summary>The sample as one line of JSON.</summary>
    public string ToJsonLine() => JsonSerializer.Serialize(this, TraceJsonContext.Default.TraceSample);

    /// <summary>A sample read back from its line.</summary>
    /// <exception cref="JsonException">The line is not a sample.</exception>
    public static TraceSample Parse(string line) =>
        JsonSerializer.Deserialize(line, TraceJsonContext.Default.TraceSample) ?? throw new JsonException("a trace line holds null, not a sample");

    private static double Rounded(double value) => Math.Round(value, Decimals);
}

/// <summary>The trace's JSON, written and read by generated code, as the native build needs.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[System.Text.Json.Serialization.JsonSerializable(typeof(TraceSample))]
internal sealed partial class TraceJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
