namespace Stockade.Engine.Content;

/// <summary>All authored content of a run: the project's names, data assets, templates and scenes.</summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<(string, Type), object> templateReferences;
    private GameEngine? engine;

    internal ContentLibrary(ProjectSettings project, Dictionary<string, DataAsset> assets,
        Dictionary<string, TemplateAsset> templates, Dictionary<string, SceneDefinition> scenes,
        Dictionary<(string, Type), object> templateReferences)
    {
        Project = project;
        Assets = assets;
        Templates = templates;
        Scenes = scenes;
        this.templateReferences = templateReferences;
    }

    /// <summary>The service installers of the types the content was loaded with (see <see cref="ServiceInstaller"/>).</summary>
    public IReadOnlyList<Type> ServiceInstallers { get; internal init; } = [];

    /// <summary>A library with no content, for scenes built in code.</summary>
    public static ContentLibrary Empty() => new(new ProjectSettings(), [], [], [], []);

    public ProjectSettings Project { get; }

    public IReadOnlyDictionary<string, DataAsset> Assets { get; }

    public IReadOnlyDictionary<string, TemplateAsset> Templates { get; }

    public IReadOnlyDictionary<string, SceneDefinition> Scenes { get; }

    public T GetAsset<T>(string path) where T : DataAsset =>
        Assets.TryGetValue(path, out var asset) && asset is T typed
            ? typed
            : throw new KeyNotFoundException($"There is no {typeof(T).Name} asset '{path}'.");

    /// <summary>A reference to the template at <paramref name="path"/>, the same object each time.</summary>
    public Template<T> GetTemplate<T>(string path) where T : class
    {
        if (templateReferences.TryGetValue((path, typeof(T)), out var cached))
            return (Template<T>)cached;
        if (!Templates.TryGetValue(path, out var asset))
            throw new KeyNotFoundException($"There is no template '{path}'.");
        if (!Template<T>.Fits(asset.Root))
            throw new InvalidOperationException($"Template '{path}' has no {typeof(T).Name} on its root.");
        var reference = new Template<T>(asset);
        templateReferences[(path, typeof(T))] = reference;
        return reference;
    }

    /// <summary>Gives every data asset its engine; a library serves one engine.</summary>
    internal void AttachTo(GameEngine owner)
    {
        if (engine is not null && engine != owner)
            throw new InvalidOperationException("This content library already belongs to another engine; load it again.");
        engine = owner;
        foreach (var asset in Assets.Values)
            asset.Engine = owner;
    }
}
