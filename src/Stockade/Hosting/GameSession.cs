using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Engine.Preferences;
using Stockade.Engine.Services;
using Stockade.Game.Core;

namespace Stockade.Hosting;

/// <summary>
/// One run of the game, shared by the window and the headless host: the platform (save, services,
/// display), the content and the engine, started at the project's start-up scene.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly IDisposable platformScope;

    private GameSession(Platform platform, GameEngine engine, int seed)
    {
        Platform = platform;
        Engine = engine;
        Seed = seed;
        platformScope = Platform.Use(platform);
    }

    public Platform Platform { get; }

    public GameEngine Engine { get; }

    public int Seed { get; }

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string ShippedContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads the content named by the options.</summary>
    /// <exception cref="ContentException">The content has errors.</exception>
    public static ContentLibrary LoadContent(Options options) =>
        options.ContentDirectory is { } directory
            ? GameContent.Load(directory)
            : GameContent.Load(ShippedContentDirectory, displayRoot: "content");

    /// <summary>
    /// Sets the game up and loads its start-up scene (its start steps run in the first frame).
    /// <paramref name="vibration"/> is the host's motor (none by default); analytics go to a file beside the save.
    /// </summary>
    public static GameSession Start(Options options, ContentLibrary content, ILog log, int refreshRate,
        IVibration? vibration = null)
    {
        var preferences = PreferenceStore.Open(options.PreferencesPath ?? SaveLocation.DefaultPreferencesFile(), log);
        var platform = new Platform
        {
            Preferences = preferences,
            Vibration = vibration ?? new NoVibration(),
            Analytics = new JsonLinesAnalytics(AnalyticsLocation.BesideSave(preferences.Path!), log),
            IsDevelopmentBuild = IsDevelopmentBuild,
            Log = log,
            Display = { RefreshRate = refreshRate },
        };
        var seed = options.Seed ?? Random.Shared.Next();
        var session = new GameSession(platform, new GameEngine(content, seed, log), seed);
        session.Engine.LoadScene(content.Project.StartScene);
        return session;
    }

    /// <summary>
    /// Ends the run: the scene hears that the application is going away, then it is destroyed, so
    /// every when-destroyed step runs, and the save is written.
    /// </summary>
    public void Dispose()
    {
        Engine.NotifyApplicationPause(true);
        Engine.Shutdown();
        Platform.Preferences.Flush();
        platformScope.Dispose();
    }

#if DEBUG
    public const bool IsDevelopmentBuild = true;
#else
    public const bool IsDevelopmentBuild = false;
#endif
}
