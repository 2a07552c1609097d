using System.Globalization;

namespace Stockade.Settings;

/// <summary>
/// How the window paces its frames: as the game asks (its start-up waits for the vertical blank on
/// screens up to 70 Hz and aims at 60 frames a second on faster ones), always at the vertical
/// blank, at a cap of so many frames a second, or as fast as the machine goes.
/// </summary>
internal readonly record struct FrameRateChoice(FrameRateMode Mode, int Cap = 0)
{
    public const int MinCap = 15;
    public const int MaxCap = 1000;

    public static readonly FrameRateChoice Automatic = new(FrameRateMode.Automatic);
    public static readonly FrameRateChoice VerticalSync = new(FrameRateMode.VerticalSync);
    public static readonly FrameRateChoice Unlimited = new(FrameRateMode.Unlimited);

    /// <summary>What the settings panel steps through, in order.</summary>
    public static readonly FrameRateChoice[] Steps =
        [Automatic, VerticalSync, Capped(30), Capped(60), Capped(120), Capped(144), Unlimited];

    public static FrameRateChoice Capped(int framesPerSecond) => new(FrameRateMode.Capped, framesPerSecond);

    public string Title => Mode switch
    {
        FrameRateMode.Automatic => "Automatic",
        FrameRateMode.VerticalSync => "Vertical sync",
        FrameRateMode.Unlimited => "Unlimited",
        _ => string.Create(CultureInfo.InvariantCulture, $"{Cap} a second"),
    };

    /// <summary>
    /// The next (or previous) step: a cap the list does not hold (one written by hand) goes to the
    /// nearest step that way. The ends stay where they are.
    /// </summary>
    public FrameRateChoice Step(int by)
    {
        var at = Array.IndexOf(Steps, this);
        if (at >= 0)
            return Steps[Math.Clamp(at + by, 0, Steps.Length - 1)];
        var cap = Cap;
        return by > 0
            ? Steps.FirstOrDefault(s => s.Mode == FrameRateMode.Capped && s.Cap > cap, Unlimited)
            : Steps.LastOrDefault(s => s.Mode == FrameRateMode.Capped && s.Cap < cap, VerticalSync);
    }
}

internal enum FrameRateMode
{
    Automatic,
    VerticalSync,
    Capped,
    Unlimited,
}
