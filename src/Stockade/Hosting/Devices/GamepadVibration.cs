using Stockade.Engine.Services;

namespace Stockade.Hosting.Devices;

/// <summary>
/// Vibration as gamepad rumble. A single vibration is one timed rumble; a pattern is played pulse by
/// pulse from <see cref="Update"/>, which the window's loop calls every frame (so pulses start on a
/// frame, and one whose time has passed between frames gets what is left of it). Without a connected
/// gamepad nothing happens. Timing is real time: rumble is felt by the player, not by the game clock.
/// </summary>
internal sealed class GamepadVibration : IVibration
{
    /// <summary>Both motors run at this strength: strong enough to feel, short of rattling the pad.</summary>
    public const float Strength = 0.8f;

    private readonly IGamepadMotors motors;
    private readonly TimeProvider time;

    // The pattern playing: on/off durations in ms, the index of the next "on" entry and when it is due.
    private int[] pattern = new int[8];
    private int patternLength;
    private int nextPulse;
    private long patternStart;
    private double nextPulseAt;

    public GamepadVibration(IGamepadMotors motors, TimeProvider? time = null)
    {
        this.motors = motors;
        this.time = time ?? TimeProvider.System;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>True while a pattern still has pulses to start.</summary>
    public bool IsPlayingPattern => nextPulse < patternLength;

    public void Initialize() => IsInitialized = true;

    public void Vibrate(int milliseconds)
    {
        patternLength = 0;
        nextPulse = 0;
        if (milliseconds > 0)
            Rumble(milliseconds);
    }

    public void VibratePattern(ReadOnlySpan<int> durations)
    {
        if (durations.Length > pattern.Length)
            pattern = new int[durations.Length];
        for (var i = 0; i < durations.Length; i++)
            pattern[i] = Math.Max(durations[i], 0);
        patternLength = durations.Length;
        nextPulse = 0;
        nextPulseAt = 0;
        patternStart = time.GetTimestamp();
        Update();
    }

    /// <summary>Starts the pattern's pulses that are due.</summary>
    public void Update()
    {
        if (!IsPlayingPattern)
            return;
        var elapsed = time.GetElapsedTime(patternStart).TotalMilliseconds;
        while (IsPlayingPattern && elapsed >= nextPulseAt)
        {
            var on = pattern[nextPulse];
            var left = nextPulseAt + on - elapsed;
            if (left > 0)
                Rumble(left);
            nextPulseAt += on + (nextPulse + 1 < patternLength ? pattern[nextPulse + 1] : 0);
            nextPulse += 2;
        }
    }

    private void Rumble(double milliseconds)
    {
        if (motors.IsConnected)
            motors.Rumble(Strength, (float)(milliseconds / 1000));
    }
}
