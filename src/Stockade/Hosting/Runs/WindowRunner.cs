using Raylib_cs;
using Stockade.Audio;
using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Engine.Services;
using Stockade.Game.Reader;
using Stockade.Hosting.Authoring;
using Stockade.Hosting.Devices;
using Stockade.Hosting.Menus;
using Stockade.Hosting.Replays;
using Stockade.Rendering;
using Stockade.Settings;

namespace Stockade.Hosting.Runs;

/// <summary>Runs the game in a resizable native window, paced as the game asks.</summary>
internal static class WindowRunner
{
    public static int Run(Options options, ContentLibrary content, TextWriter output, ILog log, PlayHarness harness)
    {
        if (!DisplayIsAvailable())
        {
            log.Error("there is no display to open a window on (DISPLAY is not set). " +
                      "Run with --headless, or under xvfb-run.");
            return 1;
        }

        var save = SaveLocation.Resolve(options.PreferencesPath ?? SaveLocation.DefaultPreferencesFile());
        var settings = SettingsStore.Open(SettingsFile.BesideSave(save), log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowSettings.OpenWindow(settings.Current, "Stockade");
        // After a failure the window is all that is let go of: the game's state and the settings
        // stay as they were last written.
        try
        {
            var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            using var renderer = new SceneRenderer();
            var vibration = new GamepadVibration(new RaylibGamepadMotors());
            var menus = new HostMenus(settings);
            return GameSession.Play(options, content, log, refreshRate > 0 ? refreshRate : 60, vibration,
                session => Play(session, options, settings, menus, renderer, vibration, output, log, harness),
                new GameSession.HostPanels(menus.Settings, settings.Current.ShowFrameRate));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Play(GameSession session, Options options, SettingsStore settings, HostMenus menus,
        SceneRenderer renderer, GamepadVibration vibration, TextWriter output, ILog log, PlayHarness harness)
    {
        // The sound's volumes are handed on here, and only here.
        var window = WindowSettings.Follow(settings, session.Platform, applyVolumes: (master, effects, music) =>
        {
            session.Sounds.Volumes.Master = master;
            session.Sounds.Volumes.Effects = effects;
            session.Sounds.Volumes.Music = music;
        });
        var pacing = new FramePacing();
        var focus = new FocusWatcher(menus.PauseForAbsence, pausesGame: options.Seconds is null);
        using var pictures = new LevelPictures();
        // A person starts at the title screen; a run that plays itself or ends by itself, or an
        // author's watch run, starts in the level.
        if (options.InputScriptPath is null && !options.Autoplay && options.Seconds is null && !options.Watch)
            menus.OpenTitle(session.Engine);
        var message = new HostMessage();
        if (settings.Notice is { } notice)
            message.Show(char.ToUpperInvariant(notice[0]) + notice[1..], HostMessage.NoticeSeconds);
        var screenshot = new FinalScreenshot(options.ScreenshotPath);
        var poll = new RaylibPoll();
        var lastPointer = Vector2.Zero;
        using var sound = SoundOutput.Open(session.Sounds, speakers: true, options.AudioOutPath, log, new GameReader(session.Engine));
        using var recording = RunRecording.Start(options, session, window: true);
        recording?.Hear(menus);
        var watch = ContentWatch.For(options, log);
        var freeCamera = new FreeCamera();
        var overlay = new AuthorOverlay();
        var firstFrame = FirstFrameTime.FromEnvironment(output);
        // Esc opens the pause menu instead of closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var atTimeLimit = false;
        while (!Raylib.WindowShouldClose())
        {
            var engine = session.Engine;
            poll.Read();
            var input = MenuInput.Read(poll, ref lastPointer);
            var keys = settings.Current.Keys;
            pacing.Apply(session.Platform.Display, settings.Current.FrameRate);
            window.Track();
            focus.Update(engine);
            // While a menu is open the keys and clicks are its own, also on the frame it closes:
            // the Enter or the click on Resume must not reach the control behind it.
            var menuWasOpen = menus.AreOpen;
            var waitingForInput = menus.AreWaitingForInput;
            if (menus.Update(engine, input))
                break;
            if (!waitingForInput && input.Pressed(KeyAction.Fullscreen, settings.Current))
                window.ToggleFullscreen();
            var screenshotNow = !waitingForInput && input.Pressed(KeyAction.Screenshot, settings.Current);
            var scale = settings.Current.InterfaceScale;
            if (watch is not null && !waitingForInput)
            {
                if (input.KeyPressed(KeyboardKey.F6))
                    freeCamera.Toggle(engine.ActiveScene);
                if (input.KeyPressed(KeyboardKey.F7))
                    overlay.IsOn = !overlay.IsOn;
            }
            // While the author's camera flies, the keys are its own: the character stands still.
            if (menuWasOpen || menus.AreOpen || freeCamera.IsOn)
                DesktopInput.Clear(engine.Input, input, scale);
            else
                DesktopInput.Read(engine.Input, input, keys, scale);
            if (menus.Levels.IsOpen && !pictures.IsDrawn)
                DrawLevelPictures(pictures, options, renderer, log);
            harness.BeforeFrame(engine);
            var length = Raylib.GetFrameTime();
            recording?.BeforeFrame(length);
            try
            {
                engine.RunFrame(length);
            }
            catch (Exception e)
            {
                recording?.AfterFailure(e, log);
                throw;
            }
            recording?.AfterFrame();
            watch?.AfterFrame(engine, now: !waitingForInput && input.KeyPressed(KeyboardKey.F5));
            sound.EndFrame(engine.Clock.TimeAsDouble);
            vibration.Update();
            atTimeLimit = options.Seconds is { } seconds && engine.Clock.Time >= seconds;
            Raylib.BeginDrawing();
            menus.Title.MoveView(engine.ActiveScene);
            freeCamera.Fly(Raylib.GetFrameTime());
            renderer.Draw(engine.ActiveScene, withInterface: !menus.CoverTheLevel, overWorld: overlay.Draw);
            if (watch is not null)
                ProblemsPanel.Draw(renderer.Font, watch.Problems, scale);
            menus.Draw(renderer.Font, pictures);
            if (screenshotNow)
                message.Show(SaveScreenshotBesideSave(options.OwnSavePath ?? session.Platform.Preferences.Path!, output));
            if (menus.Notice is { } said)
            {
                message.Show(said);
                menus.Notice = null;
            }
            message.Draw(renderer.Font, scale);
            if (atTimeLimit)
                screenshot.Take();
            poll.BeforePoll();
            Raylib.EndDrawing();
            firstFrame?.AfterFrame();
            if (atTimeLimit || harness.IsFinished)
                break;
        }
        if (!screenshot.Taken)
        {
            Raylib.BeginDrawing();
            renderer.Draw(session.Engine.ActiveScene, withInterface: !menus.CoverTheLevel);
            menus.Draw(renderer.Font, pictures);
            screenshot.Take();
            poll.BeforePoll();
            Raylib.EndDrawing();
        }
        window.Remember();
        var saved = screenshot.Report(output, log);
        var code = harness.Finish(session, output, log, atTimeLimit);
        var recorded = sound.Finish(session.Engine.Clock.TimeAsDouble, output);
        var replayKept = recording?.Finish(output, log) != false;
        return code == 0 && !(saved && recorded && replayKept) ? 1 : code;
    }

    /// <summary>The levels screen's pictures, drawn the first time it opens, from a copy of the run's content.</summary>
    private static void DrawLevelPictures(LevelPictures pictures, Options options, SceneRenderer renderer, ILog log) =>
        pictures.Draw(() => GameSession.LoadContent(options), renderer, log);

    /// <summary>F12: the frame drawn so far, saved beside the save file; returns what to tell the player.</summary>
    private static string SaveScreenshotBesideSave(string save, TextWriter output)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(save))!;
        var path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
        try
        {
            SceneRenderer.SaveScreenshot(path);
            output.WriteLine($"screenshot saved to {path}");
            return $"Screenshot saved to {path}";
        }
        catch (IOException e)
        {
            return $"The screenshot could not be saved: {e.Message}";
        }
    }

    /// <summary>Opening a window without a display crashes the process, so look first.</summary>
    public static bool DisplayIsAvailable() =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The --screenshot of the last frame. Its place was checked before the run; should the write
    /// still fail (a full disk), that is reported and the run's other outputs are still written.
    /// </summary>
    private sealed class FinalScreenshot(string? path)
    {
        private string? problem;

        public bool Taken { get; private set; } = path is null;

        public void Take()
        {
            if (Taken)
                return;
            Taken = true;
            try
            {
                SceneRenderer.SaveScreenshot(path!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }

        /// <summary>Says where the screenshot went, or why it is not there; false when it could not be written.</summary>
        public bool Report(TextWriter output, ILog log)
        {
            if (path is null)
                return true;
            if (problem is not null)
            {
                log.Error($"could not write the screenshot to {path}: {problem}");
                return false;
            }
            output.WriteLine($"screenshot saved to {Path.GetFullPath(path)}");
            return true;
        }
    }

    /// <summary>
    /// Applies the player's frame pacing when it changes: the vertical blank, a cap, none, or, set
    /// to automatic, the game's frame-rate target and vertical sync.
    /// </summary>
    private sealed class FramePacing
    {
        private int vsync = -1;
        private int target = int.MinValue;

        public void Apply(DisplaySettings display, FrameRateChoice choice)
        {
            var (wantedVsync, wantedTarget) = choice.Mode switch
            {
                FrameRateMode.VerticalSync => (1, 0),
                FrameRateMode.Capped => (0, choice.Cap),
                FrameRateMode.Unlimited => (0, 0),
                _ => (display.VSyncCount, display.TargetFrameRate),
            };
            if (wantedVsync == vsync && wantedTarget == target)
                return;
            vsync = wantedVsync;
            target = wantedTarget;
            if (vsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(target > 0 ? target : 0);
            }
        }
    }
}
