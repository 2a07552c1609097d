/*
 * Shows a recording in a raylib window while the viewer pauses it, changes its speed or stops it.
 * Run opens the window and plays a game session whose callback builds the ReplayPlayer, hands it
 * to the Play loop and then finishes the harness while the session is open. Each pass of the loop
 * reads the viewer's keys, runs zero or more recorded frames and draws the scene with DrawBar on
 * top. Viewer input goes only to the loop's own pause and speed, while the engine gets its input
 * from the recording. ReplayRunner.Report turns the result into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Engine.UI;
using Stockade.Hosting.Devices;
using Stockade.Hosting.Menus;
using Stockade.Hosting.Runs;
using Stockade.Rendering;
using Stockade.Settings;

namespace Stockade.Hosting.Replays;

/// <summary>
/// A recording played back in a window: the recorded frames run as they were, and the player's
/// keys, mouse and gamepad only steer the playback. P, Space or Start pauses and goes on; 1 to 4
/// (or the pad's left and right) set x1, x2, x4 or x8, which runs that many recorded frames per
/// frame shown; Esc or B stops. A bar at the foot shows how far it has played.
/// </summary>
internal static class ReplayWindow
{
    /// <summary>
    /// The index is what the loop keeps as its speed, and it also maps to the number keys: index 2
    /// is key 3 and runs four frames per pass.
    /// </summary>
    private static readonly int[] Speeds = [1, 2, 4, 8];

    public static int Run(Options options, ContentLibrary content, ReplayFile file, TextWriter output, ILog log)
    {
        if (!WindowRunner.DisplayIsAvailable())
        {
            log.Error("there is no display to open a window on (DISPLAY is not set). Play the recording with --headless.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowSettings.OpenWindow(GameSettings.Defaults, "Stockade: replay");
        try
        {
            // Created after the window opens and, being inside the try, disposed before the
            // finally closes it.
            using var renderer = new SceneRenderer();
            var stopwatch = Stopwatch.StartNew();
            // Declared outside the callback because Report reads its counts after the session has
            // ended.
            ReplayPlayer? player = null;
            var code = GameSession.Play(options, content, log, file.Header.RefreshRate, vibration: null, session =>
            {
                var engine = session.Engine;
                player = new ReplayPlayer(file, engine, (command, level) => HostMenus.TakeStep(engine, command, level));
                Play(player, engine, renderer, options);
                return PlayHarness.Load(options, output, log).Finish(session, output, log, atTimeLimit: false);
            });
            return ReplayRunner.Report(player!, code, stopwatch.Elapsed, output, log);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Ends when the window is closed, the viewer goes back or the player is done. The last pass
    /// still draws after the final frame, because IsDone is tested only at the top of the next one.
    /// </summary>
    private static void Play(ReplayPlayer player, GameEngine engine, SceneRenderer renderer, Options options)
    {
        // Raylib closes the window on Esc by default; clearing that key leaves Esc to the menu
        // input.
        Raylib.SetExitKey(KeyboardKey.Null);
        // This paces the frames shown, not the game: each recorded frame runs for its own stored
        // length. A rate of zero or less falls back to 60.
        Raylib.SetTargetFPS(engine.Platform.Display.RefreshRate > 0 ? engine.Platform.Display.RefreshRate : 60);
        var poll = new RaylibPoll();
        var lastPointer = Vector2.Zero;
        var paused = false;
        var speed = 0;
        while (!Raylib.WindowShouldClose() && !player.IsDone)
        {
            poll.Read();
            var input = MenuInput.Read(poll, ref lastPointer);
            if (input.Back)
                break;
            if (input.ButtonPressed(GamepadButton.MiddleRight) || input.KeyPressed(KeyboardKey.P) || input.KeyPressed(KeyboardKey.Space))
                paused = !paused;
            for (var i = 0; i < Speeds.Length; i++)
            {
                if (input.KeyPressed(KeyboardKey.One + i))
                    speed = i;
            }
            if (input.Right)
                speed = Math.Min(speed + 1, Speeds.Length - 1);
            if (input.Left)
                speed = Math.Max(speed - 1, 0);
            // IsDone is tested before each step because BeforeFrame throws when no frame is left.
            // At x8 with three frames remaining, three run; a checksum that differs also ends the
            // batch at once.
            for (var step = 0; !paused && step < Speeds[speed] && !player.IsDone; step++)
            {
                engine.RunFrame(player.BeforeFrame());
                player.AfterFrame();
            }
            Raylib.BeginDrawing();
            renderer.Draw(engine.ActiveScene);
            DrawBar(renderer.Font, player, engine, paused, Speeds[speed]);
            // Done can be true only in the loop's last pass, so one picture is saved, of the final
            // state with the bar. Stopping early saves none.
            if (options.ScreenshotPath is { } shot && player.IsDone)
                SceneRenderer.SaveScreenshot(shot);
            // EndDrawing polls raylib's input for the next pass, so this has to come before it.
            poll.BeforePoll();
            Raylib.EndDrawing();
        }
    }

    /// <summary>The playback's bar at the window's foot: how far it has played, its speed, and the keys.</summary>
    private static void DrawBar(UiFont font, ReplayPlayer player, GameEngine engine, bool paused, int speed)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Sizes below are multiplied by this scale. At scale 1 in a window 720 high, the bar
        // starts at 680 and its track spans 708 to 714, under the text.
        var scale = UILayout.ScreenScale(new Vector2(width, height), 1f);
        var barHeight = 40 * scale;
        var top = height - barHeight;
        Raylib.DrawRectangleRec(new Rectangle(0, top, width, barHeight), new Color(10, 16, 24, 220));
        // The cast keeps the division from truncating to 0: 300 of 1200 frames gives 0.25. A
        // recording without frames counts as full instead of dividing by zero.
        var done = player.File.Frames > 0 ? (float)player.Frame / player.File.Frames : 1f;
        var track = new Rectangle(16 * scale, top + 28 * scale, width - 32 * scale, 6 * scale);
        Raylib.DrawRectangleRec(track, new Color(60, 76, 96, 255));
        Raylib.DrawRectangleRec(track with { Width = track.Width * done }, new Color(245, 197, 66, 255));
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Replay  {(paused ? "paused" : $"x{speed}")}   {engine.Clock.TimeAsDouble:0} s of {player.File.Time:0} s   " +
            $"frame {player.Frame} of {player.File.Frames}      P: pause   1-4: speed   Esc: stop");
        MenuText.Draw(font, line, new RectF(16 * scale, top + 2 * scale, width - 32 * scale, 24 * scale), 18 * scale, Color.White, align: 0);
    }
}
