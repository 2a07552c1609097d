namespace Stockade.Autoplay;

/// <summary>
/// How quickly the autoplayer acts: how long it waits after a level starts before its first move,
/// how often it chooses its goal again and how long it leaves between two clicks. The default is
/// its own brisk pace; <see cref="Slower"/> is a person who looks around first and reacts slower.
/// </summary>
public sealed record AutoplayPace(double FirstMoveAfter, double DecideEvery, double ClickEvery)
{
    /// <summary>The autoplayer's own pace: it moves at once, looks again four times a second, clicks at a person's pace.</summary>
    public static readonly AutoplayPace Brisk = new(0, 0.25, 0.4);

    /// <summary>A second to take a new decision in, about what a newcomer needs to read the screen and turn.</summary>
    public const double SlowReaction = 1.0;

    /// <summary>The most seconds of waiting the command line takes: ten minutes of game time.</summary>
    public const double MostFirstMoveAfter = 600;

    /// <summary>A player who stands <paramref name="firstMoveAfter"/> seconds before moving and then reacts in a second.</summary>
    public static AutoplayPace Slower(double firstMoveAfter) => new(firstMoveAfter, SlowReaction, SlowReaction);
}
