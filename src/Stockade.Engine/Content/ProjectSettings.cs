namespace Stockade.Engine.Content;

/// <summary>Names shared by all content: the 32 layers, the tags and the scene the game starts with.</summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    /// <summary>A layer that rays do not see unless asked for by mask.</summary>
    public const string IgnoreRaycastLayer = "Ignore Raycast";

    private readonly string?[] layers = new string?[LayerCount];
    private readonly HashSet<string> tags = [SceneObject.DefaultTag];
    private readonly int[] collidesWith = Enumerable.Repeat(-1, LayerCount).ToArray();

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

    /// <summary>Whether shapes on these two layers collide (every pair does unless the project says otherwise).</summary>
    public bool LayersCollide(int a, int b) => (collidesWith[a] & (1 << b)) != 0;

    /// <summary>The layers rays see by default: all but the one named "Ignore Raycast".</summary>
    public Mathematics.LayerMask DefaultRaycastLayers =>
        LayerIndex(IgnoreRaycastLayer) is var ignored and >= 0
            ? new Mathematics.LayerMask(~(1 << ignored))
            : Mathematics.LayerMask.Everything;

    internal void IgnoreCollisions(int a, int b)
    {
        collidesWith[a] &= ~(1 << b);
        collidesWith[b] &= ~(1 << a);
    }
}
