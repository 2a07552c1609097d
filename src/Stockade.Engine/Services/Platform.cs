using Stockade.Engine.Preferences;

namespace Stockade.Engine.Services;

/// <summary>
/// The device the game runs on: its save store, vibration, sound, analytics, display settings, the
/// host's settings panel and build flavour. The host sets one up at start-up with <see cref="Use"/>; tests set up their own, and
/// each test sees only its own, even when tests run in parallel.
/// </summary>
public sealed class Platform
{
    private static readonly AsyncLocal<Platform?> CurrentPlatform = new();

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

    /// <summary>The platform in use.</summary>
    public static Platform Current => CurrentPlatform.Value ??
        throw new InvalidOperationException("No platform is in use: the host (or the test) calls Platform.Use first.");

    /// <summary>
    /// The platform in use, or null: for the engine's own parts, which also run without one (an
    /// engine test clicking a button has no device to make a sound on).
    /// </summary>
    public static Platform? CurrentOrNull => CurrentPlatform.Value;

    /// <summary>Makes <paramref name="platform"/> the current one until the returned scope is disposed.</summary>
    public static IDisposable Use(Platform platform)
    {
        var previous = CurrentPlatform.Value;
        CurrentPlatform.Value = platform;
        return new Scope(previous);
    }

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

    private sealed class Scope(Platform? previous) : IDisposable
    {
        public void Dispose() => CurrentPlatform.Value = previous;
    }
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
