using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Engine.Preferences;
using Stockade.Engine.Services;
using Stockade.Game.Core;

namespace Stockade.Hosting.Runs;

/// <summary>
/// One run of the game, shared by the window and the headless host: the platform (save, services,
/// display), the content and the engine, started at the project's start-up scene.
/// </summary>
internal sealed class GameSession
{
    private GameSession(Platform platform, GameEngine engine, int seed, byte[] startingSave, int refreshRate)
    {
        Platform = platform;
        Engine = engine;
        Seed = seed;
        StartingSave = startingSave;
        RefreshRate = refreshRate;
    }

    /// <summary>The save as the run found it, before anything was played: what a recording of the run starts from.</summary>
    public byte[] StartingSave { get; }

    /// <summary>The refresh rate the run reported to the game.</summary>
    public int RefreshRate { get; }

    public Platform Platform { get; }

    /// <summary>The effects the game asked for in the frame just run; the host plays them after it.</summary>
    public FrameSounds Sounds => (FrameSounds)Platform.Sound;

    public GameEngine Engine { get; }

    public int Seed { get; }

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string ShippedContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loads the content named by the options, whose components and data assets are the game's
    /// (<paramref name="types"/> adds others, for tests).
    /// </summary>
    /// <exception cref="ContentException">The content has errors.</exception>
    public static ContentLibrary LoadContent(Options options, TypeRegistry? types = null) =>
        options.ContentDirectory is { } directory
            ? ContentLoader.Load(directory, types ?? GameContent.Types)
            : ContentLoader.Load(ShippedContentDirectory, types ?? GameContent.Types, displayRoot: "content");

    /// <summary>
    /// Starts a session, lets <paramref name="play"/> run its frames and, when it returns, ends the
    /// session in order (<see cref="End"/>). An exception on the way leaves the game as it was: no
    /// when-destroyed step runs and nothing more is saved (the save holds what the last whole frame
    /// left), since the game's state may be half updated; it comes out as a <see cref="RunFailedException"/> saying where the run was. A run
    /// whose progress could not be written to the save says so and ends with exit code 1.
    /// </summary>
    public static int Play(Options options, ContentLibrary content, ILog log, int refreshRate, IVibration? vibration,
        Func<GameSession, int> play, HostPanels? panels = null)
    {
        var session = Start(options, content, log, refreshRate, vibration, panels);
        int code;
        try
        {
            code = play(session);
        }
        catch (Exception e)
        {
            // The last whole frame's write may still be under way: it finishes, and nothing after it is written.
            session.Platform.Preferences.WaitForWrites();
            throw new RunFailedException(e, RunFailedException.Describe(session.Engine));
        }
        try
        {
            session.End();
        }
        catch (Exception e)
        {
            throw new RunFailedException(e, $"while ending the run, in {RunFailedException.Describe(session.Engine)}");
        }
        if (session.Platform.Preferences.UnsavedProblem is { } unsaved)
        {
            log.Error($"the progress of this run is not saved in {session.Platform.Preferences.Path} ({unsaved})");
            return code == 0 ? 1 : code;
        }
        return code;
    }

    /// <summary>
    /// Sets the game up and loads its start-up scene (its start steps run in the first frame).
    /// <paramref name="vibration"/> is the host's motor (none by default); analytics go to a file
    /// beside the save; <paramref name="panels"/> are what a window offers the game (none without one).
    /// </summary>
    /// <exception cref="RunFailedException">The save could not be opened, or the start-up scene failed while it was set up.</exception>
    public static GameSession Start(Options options, ContentLibrary content, ILog log, int refreshRate,
        IVibration? vibration = null, HostPanels? panels = null)
    {
        var save = SaveLocation.Resolve(options.PreferencesPath ?? SaveLocation.DefaultPreferencesFile());
        PreferenceStore preferences;
        try
        {
            preferences = PreferenceStore.Open(save, log);
        }
        catch (Exception e)
        {
            throw new RunFailedException(e, $"while opening the save {save}");
        }
        var platform = new Platform
        {
            Preferences = preferences,
            Vibration = vibration ?? new NoVibration(),
            Sound = new FrameSounds(),
            Analytics = new JsonLinesAnalytics(AnalyticsLocation.BesideSave(preferences.Path!), log),
            IsDevelopmentBuild = IsDevelopmentBuild,
            SettingsMenu = panels?.Settings,
            Log = log,
            Display = { RefreshRate = refreshRate, ShowFrameRate = panels?.ShowFrameRate ?? IsDevelopmentBuild },
        };
        var seed = options.Seed ?? Random.Shared.Next();
        var session = new GameSession(platform, new GameEngine(content, seed, log, platform), seed, preferences.Snapshot(), refreshRate);
        try
        {
            session.Engine.LoadScene(content.Project.StartScene);
        }
        catch (Exception e)
        {
            throw new RunFailedException(e, $"while loading the start-up scene '{content.Project.StartScene}'");
        }
        return session;
    }

    /// <summary>
    /// Ends a run that went as planned: the scene hears that the application is going away, then it
    /// is destroyed, so every when-destroyed step runs, and the save is written.
    /// </summary>
    public void End()
    {
        Engine.NotifyApplicationPause(true);
        Engine.Shutdown();
        Platform.Preferences.Flush();
    }

    /// <summary>What a window offers the game: its settings panel, and whether the player wants the frame-rate counter.</summary>
    public sealed record HostPanels(ISettingsMenu Settings, bool ShowFrameRate);

#if DEBUG
    public const bool IsDevelopmentBuild = true;
#else
    public const bool IsDevelopmentBuild = false;
#endif
}
