using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

/// <summary>How a renderer is drawn: a colour and named integer properties (such as a progress arc).</summary>
public sealed class Material
{
    [Authored] private Color color = Color.White;
    [Authored] private bool grayscale;

    private Dictionary<string, int>? ints;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Draws in shades of grey: the look of a control that cannot be used now.</summary>
    public bool Grayscale
    {
        get => grayscale;
        set => grayscale = value;
    }

    public int GetInt(string name) => ints is not null && ints.TryGetValue(name, out var value) ? value : 0;

    public void SetInt(string name, int value) => (ints ??= [])[name] = value;

    public bool HasInt(string name) => ints?.ContainsKey(name) == true;
}
