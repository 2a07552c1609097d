using Raylib_cs;
using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Engine.Services;
using Stockade.Rendering;

namespace Stockade.Hosting;

/// <summary>Runs the game in a resizable native window, paced as the game asks.</summary>
internal static class WindowRunner
{
    /// <summary>
    /// Half of this size is also the smallest the window can be resized to, 640x360.
    /// </summary>
    private const int StartWidth = 1280;
    private const int StartHeight = 720;

    public static int Run(Options options, ContentLibrary content, TextWriter output, ILog log, PlayHarness harness)
    {
        if (!DisplayIsAvailable())
        {
            log.Error("there is no display to open a window on (DISPLAY is not set). " +
                      "Run with --headless, or under xvfb-run.");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, "Stockade");
        // After a failure the window is all that is let go of: the game's state stays as it was.
        try
        {
            Raylib.SetWindowMinSize(StartWidth / 2, StartHeight / 2);
            var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            using var renderer = new SceneRenderer();
            var vibration = new GamepadVibration(new RaylibGamepadMotors());
            return GameSession.Play(options, content, log, refreshRate > 0 ? refreshRate : 60, vibration,
                session => Play(session, options, renderer, vibration, output, log, harness));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Play(GameSession session, Options options, SceneRenderer renderer, GamepadVibration vibration,
        TextWriter output, ILog log, PlayHarness harness)
    {
        var pacing = new FramePacing();
        var pause = new PauseMenu();
        var focus = new FocusWatcher(pause, pausesGame: options.Seconds is null);
        var message = new HostMessage();
        var screenshot = new FinalScreenshot(options.ScreenshotPath);
        var poll = new RaylibPoll();
        // Esc opens the pause menu instead of closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        while (!Raylib.WindowShouldClose())
        {
            var engine = session.Engine;
            poll.Read();
            pacing.Apply(session.Platform.Display);
            focus.Update(engine);
            // While the menu is open the keys and clicks are its own, also on the frame it closes:
            // the Enter or the click on Resume must not reach the control behind it.
            var menuWasOpen = pause.IsOpen;
            if (pause.Update(engine, poll))
                break;
            if (poll.KeyPressed(KeyboardKey.F11))
                Raylib.ToggleBorderlessWindowed();
            var screenshotNow = poll.KeyPressed(KeyboardKey.F12);
            if (menuWasOpen || pause.IsOpen)
                DesktopInput.Clear(engine.Input);
            else
                DesktopInput.Read(engine.Input, poll);
            harness.BeforeFrame(engine);
            engine.RunFrame(Raylib.GetFrameTime());
            vibration.Update();
            var last = options.Seconds is { } seconds && engine.Clock.Time >= seconds;
            Raylib.BeginDrawing();
            renderer.Draw(engine.ActiveScene);
            pause.Draw(renderer.Font);
            if (screenshotNow)
                message.Show(SaveScreenshotBesideSave(session, output));
            message.Draw(renderer.Font);
            if (last)
                screenshot.Take();
            poll.BeforePoll();
            Raylib.EndDrawing();
            if (last || harness.IsFinished)
                break;
        }
        if (!screenshot.Taken)
        {
            Raylib.BeginDrawing();
            renderer.Draw(session.Engine.ActiveScene);
            screenshot.Take();
            poll.BeforePoll();
            Raylib.EndDrawing();
        }
        var saved = screenshot.Report(output, log);
        var code = harness.Finish(session, output, log);
        return code == 0 && !saved ? 1 : code;
    }

    /// <summary>F12: the frame drawn so far, saved beside the save file; returns what to tell the player.</summary>
    private static string SaveScreenshotBesideSave(GameSession session, TextWriter output)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(session.Platform.Preferences.Path!))!;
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
    private static bool DisplayIsAvailable() =>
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

    /// <summary>Applies the game's frame-rate target and vertical sync when they change.</summary>
    private sealed class FramePacing
    {
        /// <summary>
        /// These start values differ from any ordinary setting, so the first Apply gets past the
        /// comparison and sets up the window.
        /// </summary>
        private int vsync = -1;
        private int target = int.MinValue;

        public void Apply(DisplaySettings display)
        {
            if (display.VSyncCount == vsync && display.TargetFrameRate == target)
                return;
            vsync = display.VSyncCount;
            target = display.TargetFrameRate;
            if (vsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
                // With vertical sync on, the buffer swap sets the pace; 0 turns off Raylib's own
                // limiter so that the two do not both wait.
                Raylib.SetTargetFPS(0);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                // A target of 0 or below means no frame limit.
                Raylib.SetTargetFPS(target > 0 ? target : 0);
            }
        }
    }
}
