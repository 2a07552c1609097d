using Stockade.Tests.Shared;

namespace Stockade.Game.Tests.Support;

/// <summary>Small content folders for the game's types, written from inline JSON.</summary>
public static class GameFixture
{
    /// <summary>
    /// The test assembly is included so that content can name components declared among the tests.
    /// </summary>
    public static readonly TypeRegistry Types =
        TypeRegistry.FromAssemblies(typeof(GameContent).Assembly, typeof(GameFixture).Assembly);

    public const string Project = """{ "layers": ["Default"], "tags": ["Player", "Death", "MainCamera"], "startScene": "Start" }""";

    public static ContentLibrary Load(params (string Path, string Json)[] files) =>
        ContentFolder.Load(Types, Project, files);

    public static GameEngine Engine(params (string Path, string Json)[] files) =>
        new(Load(files), seed: 1, log: new RecordingLog());

    /// <summary>An engine on <paramref name="platform"/> for content made of <paramref name="files"/>.</summary>
    public static GameEngine Engine(Platform platform, params (string Path, string Json)[] files) =>
        new(Load(files), seed: 1, log: new RecordingLog(), platform);

    /// <summary>As <see cref="Engine(Platform, ValueTuple{string, string}[])"/>, reusing pooled copies and forgotten shakes or not.</summary>
    public static GameEngine Engine(Platform platform, bool reuse, params (string Path, string Json)[] files) =>
        new(Load(files), seed: 1, log: new RecordingLog(), platform) { ReusesObjects = reuse };

    /// <summary>The content folder of the repository.</summary>
    public static string ShippedContentDirectory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Stockade.sln")))
                    return Path.Combine(dir.FullName, "content");
            }
            throw new DirectoryNotFoundException("The repository's content folder was not found above the test binaries.");
        }
    }

    public static void Run(this GameEngine engine, float seconds, float frame = 1f / 60f)
    {
        // The small tolerance keeps float rounding from adding a frame: 0.25 s in steps of 0.05 is
        // five frames. A length that is no multiple is rounded up, so 0.25 s in steps of 0.1 runs
        // three.
        for (var t = 0f; t < seconds - 1e-6f; t += frame)
            engine.RunFrame(frame);
    }
}
