namespace Stockade.Engine;

/// <summary>What a routine can yield: <c>null</c> (or <see cref="Frame"/>) waits one frame.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public const object? Frame = null;

    /// <summary>Resume in the first frame at least this many seconds of game time from now.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

/// <summary>A pause of a routine for a number of seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}
