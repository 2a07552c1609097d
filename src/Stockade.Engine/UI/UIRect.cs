using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle: its anchors are fractions of the
/// parent (0, 0 top-left; 1, 1 bottom-right; both the same pins it to a point, different ones
/// stretch it), its pivot is the point of itself that <c>position</c> places, and <c>size</c> adds
/// to the stretched size. Units are pixels of the 1280 × 720 reference layout. The object's local
/// scale scales the element and its children about the pivot (a panel can pop in from zero).
/// </summary>
public sealed class UIRect : Component
{
    [Authored, Range(0, 1)] private Vector2 anchorMin = new(0.5f);
    [Authored, Range(0, 1)] private Vector2 anchorMax = new(0.5f);
    [Authored, Range(0, 1)] private Vector2 pivot = new(0.5f);
    [Authored] private Vector2 position;
    [Authored, AtLeast(0)] private Vector2 size = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>The size beyond what the anchors stretch (the whole size when both anchors are one point).</summary>
    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>The element's rectangle inside <paramref name="parent"/>, before any scale.</summary>
    public RectF Place(RectF parent)
    {
        var min = parent.At(anchorMin);
        var max = parent.At(anchorMax);
        var actualSize = max - min + size;
        var pivotPoint = Vector2.Lerp(min, max, pivot) + position;
        var topLeft = pivotPoint - actualSize * pivot;
        return new RectF(topLeft.X, topLeft.Y, actualSize.X, actualSize.Y);
    }
}
