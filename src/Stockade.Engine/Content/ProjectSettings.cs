namespace Stockade.Engine.Content;

/// <summary>Names shared by all content: the 32 layers, the tags and the scene the game starts with.</summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    private readonly string?[] layers = new string?[LayerCount];
    private readonly HashSet<string> tags = [SceneObject.DefaultTag];

    public ProjectSettings()
    {
        layers[0] = "Default";
    }

    public string StartScene { get; internal set; } = "Start";

    public IReadOnlyCollection<string> Tags => tags;

    public string? LayerName(int layer) => (uint)layer < LayerCount ? layers[layer] : null;

    public int LayerIndex(string name) => Array.IndexOf(layers, name);

    public IEnumerable<string> LayerNames => layers.Where(l => l is not null)!;

    internal void SetLayer(int index, string name) => layers[index] = name;

    internal bool AddTag(string tag) => tags.Add(tag);

    public bool HasTag(string tag) => tags.Contains(tag);
}
