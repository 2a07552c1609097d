using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Rendering;

/// <summary>
/// A flat picture in the world (a drop's icon over a pop-up, a progress arc): a sprite of
/// <see cref="Size"/> world units (times the object's scale) drawn facing the camera at the
/// object's position, tinted by the material's colour. The
/// material may carry integer properties for the picture, such as a progress arc in degrees.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored] private Sprite? sprite;
    [Authored, AtLeast(0)] private Vector2 size = Vector2.One;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Vector2 Size => size;
}
