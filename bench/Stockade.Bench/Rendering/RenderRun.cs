using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Services;
using Stockade.Game.Core;
using Stockade.Rendering;
using Camera = Stockade.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Stockade.Bench.Rendering;

/// <summary>
/// Frames per second of the window's whole frame (the engine's step, the world and the interface
/// drawn, the buffers swapped) in a 1280 × 720 window, uncapped: no target frame rate, no vertical
/// sync. Run it under a display, such as <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// <para>
/// The shipped levels are measured in play, as a player sees them most of the time: the autoplayer
/// starts the level and plays it, headless and undrawn, until the first wave is out; then the
/// frames are drawn and measured while it goes on playing (its own time left out of the rate).
/// </para>
/// </summary>
public static class RenderRun
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float Frame60 = 1f / 60f;

    public const string Usage =
        "render [--seconds S] [--screenshots DIR] [--only a|b|c|d] [--detail reduced|full] [--level N]: S seconds a scene " +
        "(default 5); DIR receives the last frame of each scene as a PNG; full: far objects keep every side; " +
        "N: the one shipped level played in (a) (default every level)";

    /// <summary>Runs the benchmark as <paramref name="args"/> (the words after "render") ask.</summary>
    public static int Run(string[] args, TextWriter output, Figures figures)
    {
        var seconds = 5.0;
        string? screenshots = null;
        string? only = null;
        var reducesDetail = true;
        int? level = null;
        if (args.Length % 2 != 0)
            return Fail();
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = args[i + 1];
            if (args[i] == "--seconds" && double.TryParse(value, CultureInfo.InvariantCulture, out var s) && s > 0)
                seconds = s;
            else if (args[i] == "--screenshots")
                screenshots = value;
            else if (args[i] == "--only" && value is "a" or "b" or "c" or "d")
                only = value;
            else if (args[i] == "--detail" && value is "reduced" or "full")
                reducesDetail = value == "reduced";
            else if (args[i] == "--level" && int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 99)
                level = n;
            else
                return Fail();
        }
        return Report(output, figures, seconds, screenshots, only, reducesDetail, level);

        int Fail()
        {
            output.WriteLine(Usage);
            return 2;
        }
    }

    /// <param name="seconds">How long each scene is measured for, after its warm-up.</param>
    /// <param name="screenshots">A folder to save the last frame of each scene to, or null.</param>
    /// <param name="only">The letter of the one scene to run, or null for all.</param>
    /// <param name="reducesDetail">False: objects a few pixels across are drawn with every side too.</param>
    /// <param name="level">The one shipped level played in the first scenes, or null for every level.</param>
    public static int Report(TextWriter output, Figures figures, double seconds, string? screenshots, string? only, bool reducesDetail, int? level = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // Opening a window without a display crashes the process instead of failing.
            output.WriteLine("render: there is no display (DISPLAY is not set); run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        var contentDirectory = Path.Combine(AppContext.BaseDirectory, "content");
        var shipped = GameContent.Load(contentDirectory).Scenes.Keys;
        if (level is not null && !shipped.Contains($"Level {level}"))
        {
            output.WriteLine($"render: --level {level}: the shipped content has no scene \"Level {level}\"");
            return 2;
        }
        var levels = level is { } one ? [one] : LevelsIn(shipped);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Stockade rendering benchmark");
        try
        {
            Raylib.SetTargetFPS(0);
            using var renderers = new Renderers();
            renderers.World.ReducesDetail = reducesDetail;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rendering at {Raylib.GetScreenWidth()} × {Raylib.GetScreenHeight()}, uncapped, {seconds:0.#} s a scene, " +
                $"{(reducesDetail ? "far objects in reduced detail" : "everything in full detail")}"));
            var cases = levels
                .Select(n => (Name: $"(a) Level {n} in play", File: $"level-{n}", Figure: $"Level {n} in play",
                    Setup: (Func<GameEngine, (Scene, LevelInPlay?)>)(e => { var play = LevelInPlay.Start(e, n); return (e.ActiveScene!, play); })))
                .Concat(new (string, string, string, Func<GameEngine, (Scene, LevelInPlay?)>)[]
                {
                    ("(b) 5,000 mixed primitives", "primitives", "5,000 mixed primitives", e => (RenderScenes.Primitives(e, 5000, 0.9f, shadows: false, labels: 0), null)),
                    ("(c) 2,000 primitives, shadows, 200 labels", "shadows-labels", "2,000 primitives, shadows, 200 labels",
                        e => (RenderScenes.Primitives(e, 2000, 1.2f, shadows: true, labels: 200), null)),
                    ("(d) 600 sprites, 20 particle effects", "sprites-particles", "600 sprites, 20 particle effects", e => (RenderScenes.Effects(e, 600, 20), null)),
                });
            foreach (var (name, file, figure, setup) in cases)
            {
                // Names start "(a) ", "(b) " and so on.
                if (only is not null && name[1] != only[0])
                    continue;
                var engine = new GameEngine(GameContent.Load(contentDirectory), seed: 1, platform: Platform.InMemory(sound: new FrameSounds()));
                var (scene, play) = setup(engine);
                if (screenshots is not null)
                    Directory.CreateDirectory(screenshots);
                var path = screenshots is null ? null : Path.Combine(Path.GetFullPath(screenshots), file + ".png");
                var measured = Measure(engine, scene, play, renderers, seconds, path);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-44} {measured.Line}"));
                if (play is not null)
                    output.WriteLine($"{"",-44} {play.Describe()}");
                figures.AddRate($"{figure}: FPS", measured.Fps, "FPS");
                figures.Add($"{figure}: allocated a frame", measured.BytesPerFrame, "B");
                engine.Shutdown();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>The level numbers of the shipped scenes named "Level N", in order.</summary>
    private static int[] LevelsIn(IEnumerable<string> scenes) =>
        scenes.Select(name => name.StartsWith("Level ", StringComparison.Ordinal) && int.TryParse(name[6..], CultureInfo.InvariantCulture, out var n) ? n : 0)
            .Where(n => n > 0).Order().ToArray();

    private sealed record Measured(string Line, double Fps, double BytesPerFrame);

    /// <summary>
    /// The scene's frames for <paramref name="seconds"/> after a warm-up; with <paramref name="play"/>,
    /// the autoplayer plays before each frame, and its time is left out of the frame rate.
    /// </summary>
    private static Measured Measure(GameEngine engine, Scene scene, LevelInPlay? play, Renderers renderers, double seconds, string? screenshot)
    {
        // Warm up: start steps, the code paths compiled, the renderer's buffers grown to size.
        for (var i = 0; i < 60; i++)
        {
            play?.BeforeFrame();
            renderers.Frame(engine);
        }

        renderers.ResetTimes();
        long frames = 0;
        long triangles = 0;
        long playerTicks = 0;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long playerBytes = 0;
        var started = Stopwatch.GetTimestamp();
        var limit = Stopwatch.Frequency * seconds;
        while (Stopwatch.GetTimestamp() - started < limit)
        {
            if (play is not null)
            {
                var playerStarted = Stopwatch.GetTimestamp();
                var playerAllocated = GC.GetAllocatedBytesForCurrentThread();
                play.BeforeFrame();
                playerBytes += GC.GetAllocatedBytesForCurrentThread() - playerAllocated;
                playerTicks += Stopwatch.GetTimestamp() - playerStarted;
            }
            renderers.Frame(engine);
            triangles += renderers.World.TrianglesDrawn;
            frames++;
        }
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds - playerTicks / (double)Stopwatch.Frequency;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - playerBytes;
        if (screenshot is not null)
            renderers.Frame(engine, screenshot);
        var fps = frames / elapsed;
        var bytes = allocated / (double)frames;
        var player = play is null ? "" : string.Create(CultureInfo.InvariantCulture,
            $"; the autoplayer {playerTicks * 1000.0 / Stopwatch.Frequency / frames:0.00} ms a frame, left out");
        return new Measured(string.Create(CultureInfo.InvariantCulture,
            $"{fps,6:0.0} FPS  {triangles / frames,7:N0} triangles/frame  {renderers.Times(frames)}  " +
            $"allocated/frame {bytes:0.#} B ({renderers.Bytes(frames)})  ({CountObjects(scene):N0} objects){player}"),
            fps, bytes);
    }

    /// <summary>
    /// The window's frame as the game draws it (the scene renderer's order: clear, world, interface),
    /// with the time spent in the world's and the interface's drawing calls kept apart. Software GL
    /// shades vertices and sets triangles up inside those calls; rasterising ends in the swap.
    /// </summary>
    private sealed class Renderers : IDisposable
    {
        private long stepTicks;
        private long worldTicks;
        private long interfaceTicks;
        private long swapTicks;
        private long stepBytes;
        private long worldBytes;
        private long interfaceBytes;

        public WorldRenderer World { get; } = new();

        public UiRenderer Interface { get; } = new();

        public void ResetTimes() => stepTicks = worldTicks = interfaceTicks = swapTicks = stepBytes = worldBytes = interfaceBytes = 0;

        /// <summary>Bytes the engine's step, the world's drawing and the interface's allocated on the managed heap, per frame.</summary>
        public string Bytes(long frames) => string.Create(CultureInfo.InvariantCulture,
            $"step {stepBytes / (double)frames:0.#} B, world {worldBytes / (double)frames:0.#} B, interface {interfaceBytes / (double)frames:0.#} B");

        /// <summary>Milliseconds a frame in the engine's step, the world's drawing calls, the interface's, and the swap.</summary>
        public string Times(long frames) => string.Create(CultureInfo.InvariantCulture,
            $"step {Ms(stepTicks, frames):0.00}  world {Ms(worldTicks, frames):0.00}  interface {Ms(interfaceTicks, frames):0.00}  swap {Ms(swapTicks, frames):0.00} ms");

        private static double Ms(long ticks, long frames) => ticks * 1000.0 / Stopwatch.Frequency / frames;

        /// <summary>One frame; the times are summed (divide by the frames run).</summary>
        public void Frame(GameEngine engine, string? screenshot = null)
        {
            var stepBytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var stepStarted = Stopwatch.GetTimestamp();
            engine.RunFrame(Frame60);
            stepTicks += Stopwatch.GetTimestamp() - stepStarted;
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - stepBytesBefore;
            var scene = engine.ActiveScene!;
            var camera = Camera.Main(scene);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(camera is null ? Color.Black : RaylibConvert.ToRaylib(camera.Background));
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            if (camera is not null)
                World.Draw(scene, camera);
            var worldDone = Stopwatch.GetTimestamp();
            worldBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var interfaceBytesBefore = GC.GetAllocatedBytesForCurrentThread();
            Interface.Draw(scene, camera);
            interfaceBytes += GC.GetAllocatedBytesForCurrentThread() - interfaceBytesBefore;
            // The interface's shapes and text wait in raylib's batch until it is sent.
            Rlgl.DrawRenderBatchActive();
            var interfaceDone = Stopwatch.GetTimestamp();
            worldTicks += worldDone - started;
            interfaceTicks += interfaceDone - worldDone;
            if (screenshot is not null)
                SceneRenderer.SaveScreenshot(screenshot);
            Raylib.EndDrawing();
            swapTicks += Stopwatch.GetTimestamp() - interfaceDone;
        }

        public void Dispose()
        {
            World.Dispose();
            Interface.Dispose();
        }
    }

    private static int CountObjects(Scene scene)
    {
        var count = 0;
        foreach (var root in scene.RootObjects)
            count += Count(root.Transform);
        return count;

        static int Count(Stockade.Engine.Transform t)
        {
            var n = 1;
            foreach (var child in t.Children)
                n += Count(child);
            return n;
        }
    }
}
