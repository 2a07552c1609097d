namespace Stockade.Engine.Services;

/// <summary>
/// Short haptic feedback. Durations are in milliseconds; a request replaces whatever is still
/// playing. Requests made before <see cref="Initialize"/> are played too.
/// </summary>
public interface IVibration
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>Vibrates for <paramref name="milliseconds"/>; nothing for 0 or less.</summary>
    void Vibrate(int milliseconds);

    /// <summary>
    /// Plays alternating on and off durations, starting with on: [40, 60, 40] is two pulses with a
    /// pause between. Negative durations count as 0; an empty pattern does nothing.
    /// </summary>
    void VibratePattern(ReadOnlySpan<int> pattern);
}

/// <summary>The game's named patterns.</summary>
public static class VibrationPatterns
{
    /// <summary>Two quick pulses: clearly not the single 50 ms buzz of a finished building.</summary>
    public static ReadOnlySpan<int> Short => [40, 60, 40];
}

/// <summary>A device without a motor.</summary>
public sealed class NoVibration : IVibration
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Vibrate(int milliseconds)
    {
    }

    public void VibratePattern(ReadOnlySpan<int> pattern)
    {
    }
}
