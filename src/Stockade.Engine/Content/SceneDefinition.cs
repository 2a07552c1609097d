namespace Stockade.Engine.Content;

/// <summary>An authored scene: the hierarchy that loading it copies into a live scene.</summary>
public sealed class SceneDefinition
{
    internal SceneDefinition(string name, string file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    /// <summary>The file it was read from, relative to the content folder.</summary>
    public string File { get; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal List<SceneObject> RootList { get; } = [];
}
