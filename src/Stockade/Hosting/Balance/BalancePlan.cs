using Stockade.Cli;

namespace Stockade.Hosting.Balance;

/// <summary>Who plays a run: the autoplayer at its own pace, or as a slower newcomer (<c>--autoplay-delay</c>).</summary>
internal sealed record BalancePlayer(string Name, double? Delay)
{
    public static BalancePlayer Brisk { get; } = new("brisk", null);

    public static BalancePlayer Slower(double delay) => new("slower", delay);

    /// <summary>How the page names the player.</summary>
    public string Label => Delay is { } delay ? $"slower player ({delay:0.#} s delay)" : "autoplayer";
}

/// <summary>One run of the report: a player on a level with a seed, each on a fresh save.</summary>
internal sealed record PlannedRun(BalancePlayer Player, int Level, string Title, int Seed)
{
    /// <summary>The run's name, for its folder and its result file.</summary>
    public string Name => $"{Player.Name}-level{Level}-seed{Seed}";
}

/// <summary>Every run a balance report makes: each level of the campaign (or the first --levels), seeds 1 to --seeds, both players.</summary>
internal static class BalancePlan
{
    /// <summary>The slower player's delay when --autoplay-delay does not set it: a newcomer who reads the screen first.</summary>
    public const double DefaultSlowerDelay = 20;

    /// <summary>The runs for <paramref name="titles"/>, the campaign's levels from the first, the longest first so that the last to finish are short.</summary>
    public static List<PlannedRun> For(Options options, IReadOnlyList<string> titles)
    {
        var levels = options.LevelsGiven ? Math.Min(options.Levels, titles.Count) : titles.Count;
        var players = new[] { BalancePlayer.Slower(options.AutoplayDelay ?? DefaultSlowerDelay), BalancePlayer.Brisk };
        var runs = new List<PlannedRun>();
        for (var level = levels; level >= 1; level--)
        {
            foreach (var player in players)
            {
                for (var seed = 1; seed <= options.Seeds; seed++)
                    runs.Add(new PlannedRun(player, level, titles[level - 1], seed));
            }
        }
        return runs;
    }
}
