using Stockade.Tests.Shared;

namespace Stockade.Engine.Tests.Support;

/// <summary>Small content folders written from inline JSON, loaded with this assembly's test components.</summary>
public static class ContentFixture
{
    public static readonly TypeRegistry Types = TypeRegistry.FromAssemblies(typeof(ContentFixture).Assembly);

    public const string Project = """{ "layers": ["Default", "Ground", "Enemies"], "tags": ["Player", "Death"] }""";

    /// <summary>Loads the files (paths inside the content folder, JSON text); a project file is added when missing.</summary>
    public static ContentLibrary Load(params (string Path, string Json)[] files) =>
        ContentFolder.Load(Types, Project, files);

    /// <summary>The errors loading the files reports; fails when it loads.</summary>
    public static IReadOnlyList<ContentError> Errors(params (string Path, string Json)[] files)
    {
        var exception = Assert.Throws<ContentException>(() => Load(files));
        return exception.Errors;
    }

    /// <summary>An engine with the files loaded and <paramref name="scene"/> (if given) loaded.</summary>
    public static GameEngine Engine(string? scene, params (string Path, string Json)[] files)
    {
        var engine = new GameEngine(Load(files), seed: 1, log: new RecordingLog());
        if (scene is not null)
            engine.LoadScene(scene);
        return engine;
    }

    /// <summary>A one-scene engine: the scene "Main" holds <paramref name="objectsJson"/> (a JSON list of object entries).</summary>
    public static GameEngine Scene(string objectsJson, params (string Path, string Json)[] more) =>
        Engine("Main", [.. more, ("scenes/Main.json", $$"""{ "objects": {{objectsJson}} }""")]);
}
