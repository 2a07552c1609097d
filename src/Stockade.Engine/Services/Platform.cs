using Stockade.Engine.Preferences;

namespace Stockade.Engine.Services;

/// <summary>
/// The device the game runs on: its save store, vibration, sound, analytics, display settings, the
/// host's settings panel and build flavour. The host makes one at start-up and hands it to the
/// engine, which binds its parts as services for every scene; tests make their own.
/// </summary>
public sealed class Platform
{
    public required PreferenceStore Preferences { get; init; }

    public IVibration Vibration { get; init; } = new NoVibration();

    public ISound Sound { get; init; } = new NoSound();

    public IAnalytics Analytics { get; init; } = new NoAnalytics();

    public DisplaySettings Display { get; init; } = new();

    /// <summary>The host's settings panel; null where there is none (without a window).</summary>
    public ISettingsMenu? SettingsMenu { get; init; }

    /// <summary>A development build shows developer aids, such as the frame-rate counter, unless the player says otherwise.</summary>
    public bool IsDevelopmentBuild { get; init; }

    public ILog Log { get; init; } = new ConsoleLog();

    /// <summary>
    /// A platform with an in-memory save and recording services, for tests and tools; a tool that
    /// plays for long (a benchmark) gives a <paramref name="sound"/> that keeps nothing, since a
    /// recording of every shot grows as long as it plays.
    /// </summary>
    public static Platform InMemory(bool isDevelopmentBuild = false, ILog? log = null, ISound? sound = null) => new()
    {
        Preferences = PreferenceStore.InMemory(log),
        Vibration = new RecordingVibration(),
        Sound = sound ?? new RecordingSound(),
        Analytics = new RecordingAnalytics(),
        IsDevelopmentBuild = isDevelopmentBuild,
        Display = { ShowFrameRate = isDevelopmentBuild },
        Log = log ?? new ConsoleLog(),
    };
}

/// <summary>Whether the game was built for its developers, who see developer aids such as the frame-rate counter.</summary>
public sealed record BuildFlavour(bool IsDevelopmentBuild);

/// <summary>
/// How the host paces frames: the game sets the target and the vertical sync, the host reports the
/// screen (and, in a window, the player's settings may pace it otherwise); and whether the
/// frame-rate counter shows, which the player's settings decide.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Refresh rate of the screen's current mode in Hz.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>Frames per second the host aims for when it does not wait for the vertical blank; -1 for no limit.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical blanks to wait per frame: 0 (do not wait) or 1.</summary>
    public int VSyncCount { get; set; }

    /// <summary>The frame-rate counter shows; it may change at any frame.</summary>
    public bool ShowFrameRate { get; set; }
}
