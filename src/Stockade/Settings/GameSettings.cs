namespace Stockade.Settings;

/// <summary>
/// The player's settings of the desktop game, kept in settings.json beside the save and never in
/// the save itself: what they are set to does not change what the game plays.
/// </summary>
internal sealed record GameSettings
{
    /// <summary>The steps of the interface's size in the settings panel; the file may hold any value between the ends.</summary>
    public static readonly float[] InterfaceScaleSteps = [0.8f, 0.9f, 1f, 1.1f, 1.2f];

    /// <summary>
    /// The smallest interface size the file may hold. The ends are doubles, as the file's numbers are
    /// read: 0.8 as a float is a hair above the 0.8 a file says, and would refuse it.
    /// </summary>
    public const double MinInterfaceScale = 0.8;

    /// <summary>
    /// Larger, and the start panel and the trade panel no longer fit a 1280 × 720 window: the
    /// interface is laid out from that reference, and each unit of scale takes reference room.
    /// </summary>
    public const double MaxInterfaceScale = 1.2;

    /// <summary>The volume of everything, 0 to 1.</summary>
    public float MasterVolume { get; init; } = 0.8f;

    /// <summary>The volume of the sound effects within the master volume, 0 to 1.</summary>
    public float EffectsVolume { get; init; } = 1f;

    /// <summary>
    /// The volume of the music and the surroundings under it within the master volume, 0 to 1:
    /// under the effects at first, so that the game's own sounds stay clear over it.
    /// </summary>
    public float MusicVolume { get; init; } = 0.7f;

    public bool Fullscreen { get; init; }

    /// <summary>The interface's size against the reference fitted to the window.</summary>
    public float InterfaceScale { get; init; } = 1f;

    public FrameRateChoice FrameRate { get; init; } = FrameRateChoice.Automatic;

    /// <summary>The frame-rate counter shows; by default only in a development build.</summary>
    public bool ShowFrameRate { get; init; } = Hosting.Runs.GameSession.IsDevelopmentBuild;

    public WindowPlacement Window { get; init; } = WindowPlacement.Default;

    public KeyBindings Keys { get; init; } = KeyBindings.Defaults;

    /// <summary>The first gamepad's buttons for the actions a button does in play.</summary>
    public PadBindings Gamepad { get; init; } = PadBindings.Defaults;

    public static GameSettings Defaults { get; } = new();
}
