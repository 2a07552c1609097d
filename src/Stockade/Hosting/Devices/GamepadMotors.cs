using Raylib_cs;

namespace Stockade.Hosting.Devices;

/// <summary>The rumble motors of a gamepad; the seam that keeps Raylib out of the vibration tests.</summary>
internal interface IGamepadMotors
{
    bool IsConnected { get; }

    /// <summary>Runs both motors at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>, then stops them.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>The first gamepad, through Raylib (needs the window to be open).</summary>
internal sealed class RaylibGamepadMotors : IGamepadMotors
{
    private const int FirstGamepad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(FirstGamepad);

    public void Rumble(float strength, float seconds)
    {
        // Raylib builds whose platform layer has no rumble print a warning on every call; a shot
        // each few frames would flood the log, so such warnings are muted for the call.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.SetGamepadVibration(FirstGamepad, strength, strength, seconds);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
