namespace Stockade.Game.Speed;

/// <summary>
/// The game's two speeds, normal and double, as the clock's time scale: the HUD's control and the
/// host's key both switch it here, so the two never disagree. Timers, routines, tweens and physics
/// all follow the clock; pausing is the clock's own and leaves the speed as it was.
/// </summary>
public static class GameSpeed
{
    public const float Normal = 1f;
    public const float Double = 2f;

    public static bool IsDouble(Clock clock) => clock.TimeScale >= Double;

    /// <summary>Normal becomes double and double normal; any other scale goes back to normal.</summary>
    public static void Toggle(Clock clock) => clock.TimeScale = clock.TimeScale == Normal ? Double : Normal;
}
