using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.UI;

public enum TextAlignment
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

/// <summary>A line of text inside its <see cref="UIRect"/>, aligned within it.</summary>
public sealed class TextLabel : Component
{
    [Authored] private string text = "";
    [Authored, Positive(Max = 1000)] private float fontSize = 24f;
    [Authored] private Color color = Color.White;
    [Authored] private TextAlignment alignment = TextAlignment.Center;
    [Authored] private bool shadow = true;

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

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public TextAlignment Alignment => alignment;

    /// <summary>A dark copy one pixel down-right keeps light text readable over light ground.</summary>
    public bool Shadow => shadow;
}
