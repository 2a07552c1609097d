using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.UI;

/// <summary>Which corner or edge of the screen a piece of screen UI is placed from.</summary>
public enum ScreenAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A line of text on the screen, placed from an anchor with an offset in pixels of the 1280 × 720
/// reference layout. It shows while its object is active and the label is enabled.
/// </summary>
public sealed class TextLabel : Component
{
    [Authored] private string text = "";
    [Authored] private float fontSize = 24f;
    [Authored] private Color color = Color.White;
    [Authored] private ScreenAnchor anchor = ScreenAnchor.TopLeft;
    [Authored] private Vector2 offset;

    public string Text
    {
        get => text;
        set => text = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float FontSize => fontSize;

    public ScreenAnchor Anchor => anchor;

    public Vector2 Offset => offset;
}
