/*
 * Measures how long the autoplayer stands still after a level starts, with and without a delay.
 * The per-frame callback notes the first frame with the game panel up, then the character's place,
 * then the first frame it has left that place. Both times come from the engine's clock, so they
 * are game time and do not depend on the speed of the machine.
 */
using Stockade.Reading;

namespace Stockade.Host.Tests;

/// <summary>The autoplayer as a slower newcomer (--autoplay-delay): it looks around before it moves.</summary>
public sealed class AutoplayPaceRunTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(null, 0.0, 1.0)]
    [InlineData("15", 15.0, 16.5)]
    public void The_character_first_moves_once_the_delay_after_the_level_starts_is_over(string? delay, double earliest, double latest)
    {
        folder.WriteSave("""{ "last_level": { "int": 2 } }""");
        double? started = null;
        double? moved = null;
        Vector3? standing = null;

        PlayFolder.RunHeadless(engine =>
            {
                var scene = engine.ActiveScene!;
                var time = engine.Clock.TimeAsDouble;
                if (started is null && scene.FindFirst<IHud>() is { Panel: HudPanel.Game })
                    started = time;
                if (started is null || moved is not null || scene.FindFirst<ICharacter>() is not { } character)
                    return;
                // Set once, on the first frame where the level has started and a character exists;
                // later frames measure against it.
                standing ??= character.Position;
                if (Vector3.Distance(character.Position, standing.Value) > 0.05f)
                    moved = time;
            },
            [.. new[] { "--autoplay", "--headless", "--seconds", "25", "--seed", "1", "--prefs", folder.SavePath },
             .. delay is null ? Array.Empty<string>() : ["--autoplay-delay", delay]]);

        Assert.NotNull(started);
        Assert.NotNull(moved);
        // With a delay of 15, a level that starts at 2.0 s must see its first step between 17.0
        // and 18.5 s.
        Assert.InRange(moved!.Value - started!.Value, earliest, latest);
    }
}
