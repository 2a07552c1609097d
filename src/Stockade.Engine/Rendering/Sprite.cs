using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

public enum SpriteShape
{
    Circle,
    Square,
    Diamond,
    Triangle,
    Hexagon,
}

/// <summary>A small flat picture, such as a drop kind's icon: a coloured shape with an optional glyph.</summary>
public sealed class Sprite
{
    [Authored] public SpriteShape Shape = SpriteShape.Circle;
    [Authored] public Color Color = Color.White;

    /// <summary>A character or two drawn on the shape.</summary>
    [Authored] public string Glyph = "";
}
