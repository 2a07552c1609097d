using System.Numerics;

namespace Stockade.Engine.UI;

/// <summary>A rectangle in interface units: top-left corner, width and height; y grows downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The point at a fraction of the rectangle (0, 0 top-left; 1, 1 bottom-right).</summary>
    public Vector2 At(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
