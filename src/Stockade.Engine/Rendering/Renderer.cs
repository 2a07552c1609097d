using Stockade.Engine.Content;

namespace Stockade.Engine.Rendering;

/// <summary>Something drawn with a material of its own (changing its colour changes only this renderer).</summary>
public abstract class Renderer : Component
{
    [Authored] private Material material = new();

    public Material Material => material;
}
