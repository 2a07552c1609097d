using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;

namespace Stockade.Engine.UI;

/// <summary>
/// A filled rectangle, or a sprite (a drop kind's icon) fitted into the element's rectangle, tinted
/// by <see cref="Color"/>. A material can replace the default look: a grayscale one greys it out.
/// An image that catches the pointer keeps a press on it from steering the joystick.
/// </summary>
public sealed class Image : Component
{
    [Authored] private Sprite? sprite;
    [Authored] private Color color = Color.White;
    [Authored] private Material? material;
    [Authored] private bool catchesPointer = true;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Null draws the image as it is.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    public bool CatchesPointer => catchesPointer;
}
