using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

/// <summary>How a renderer is drawn: a colour and named integer properties (such as a progress arc).</summary>
public sealed class Material
{
    [Authored] private Color color = Color.White;

    private Dictionary<string, int>? ints;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public int GetInt(string name) => ints is not null && ints.TryGetValue(name, out var value) ? value : 0;

    public void SetInt(string name, int value) => (ints ??= [])[name] = value;

    public bool HasInt(string name) => ints?.ContainsKey(name) == true;
}
