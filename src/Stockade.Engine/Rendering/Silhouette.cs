using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

/// <summary>
/// Keeps an object in sight: where something stands between the camera and the object's models
/// (its own primitives and its children's), they show through it as a see-through silhouette in
/// <c>color</c>. Where nothing hides them they are drawn as usual.
/// </summary>
public sealed class Silhouette : Component
{
    [Authored] private Color color = new(0.55f, 0.8f, 1f, 0.5f);

    public Color Color
    {
        get => color;
        set => color = value;
    }
}
