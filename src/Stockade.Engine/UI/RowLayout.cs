using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.UI;

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Lays its active children out one after another along an axis, each at its own size, with
/// spacing between them and padding inside the container, centred across the axis. The children's
/// own anchors and positions are ignored.
/// </summary>
public sealed class RowLayout : Component
{
    [Authored] private LayoutAxis axis = LayoutAxis.Horizontal;
    [Authored, AtLeast(0)] private float spacing = 8f;
    [Authored, AtLeast(0)] private float padding;
    [Authored] private bool centred = true;

    public LayoutAxis Axis => axis;

    public float Spacing => spacing;

    public float Padding => padding;

    /// <summary>Centre the row along its axis (else it starts at the container's start).</summary>
    public bool Centred => centred;

    /// <summary>The rectangles of children of the given sizes inside <paramref name="container"/>.</summary>
    public void Arrange(RectF container, ReadOnlySpan<Vector2> sizes, Span<RectF> into)
    {
        var horizontal = axis == LayoutAxis.Horizontal;
        var total = 0f;
        foreach (var s in sizes)
            total += horizontal ? s.X : s.Y;
        total += spacing * Math.Max(sizes.Length - 1, 0);
        var length = horizontal ? container.Width : container.Height;
        var cursor = centred ? (length - total) / 2f : padding;
        for (var i = 0; i < sizes.Length; i++)
        {
            var s = sizes[i];
            into[i] = horizontal
                ? new RectF(container.X + cursor, container.Y + (container.Height - s.Y) / 2f, s.X, s.Y)
                : new RectF(container.X + (container.Width - s.X) / 2f, container.Y + cursor, s.X, s.Y);
            cursor += (horizontal ? s.X : s.Y) + spacing;
        }
    }
}
