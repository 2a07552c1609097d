using System.Globalization;

namespace Stockade.Hosting.Runs;

/// <summary>
/// What ended a run that failed: the exception the game threw (<see cref="Exception.InnerException"/>,
/// whose message this one repeats) and where the run was, which only the session knows.
/// </summary>
internal sealed class RunFailedException(Exception cause, string where) : Exception(cause.Message, cause)
{
    /// <summary>Where the run was, such as "scene 'Level 1', frame 12 at 0.2 s of game time".</summary>
    public string Where { get; } = where;

    public static string Describe(GameEngine engine) => engine.ActiveScene is { } scene
        ? string.Create(CultureInfo.InvariantCulture,
            $"scene '{scene.Name}', frame {engine.Clock.FrameCount} at {engine.Clock.TimeAsDouble:0.###} s of game time")
        : "no scene";
}
