using System.Buffers;
using System.Numerics;

namespace Stockade.Engine.UI;

/// <summary>An interface element placed for drawing or hit-testing: its rectangle in window pixels.</summary>
public readonly record struct LaidOutElement(SceneObject Object, RectF Rect, Vector2 Scale, Canvas Canvas);

/// <summary>
/// Places the elements of a canvas in window pixels: screen canvases from the 1280 × 720 reference
/// scaled uniformly to fit the window (anchors stretch to the whole window), world canvases around
/// the point their object projects to. Parents come before their children. The player's interface
/// scale multiplies the fit, so that a larger interface still reaches every edge of the window.
/// </summary>
public static class UILayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Window pixels per reference pixel: the reference fitted to the window, times the player's <paramref name="interfaceScale"/>.</summary>
    public static float ScreenScale(Vector2 window, float interfaceScale = 1f) =>
        MathF.Max(MathF.Min(window.X / ReferenceWidth, window.Y / ReferenceHeight) * interfaceScale, 1e-3f);

    public static void LayOutScreen(Canvas canvas, Vector2 window, List<LaidOutElement> into, float interfaceScale = 1f)
    {
        var scale = ScreenScale(window, interfaceScale);
        var units = new RectF(0, 0, window.X / scale, window.Y / scale);
        Visit(canvas.SceneObject, units, new Map(Vector2.Zero, new Vector2(scale)), canvas, into);
    }

    /// <summary>Lays out a world canvas whose object appears at <paramref name="screenPoint"/> (window pixels).</summary>
    public static void LayOutWorld(Canvas canvas, Vector2 screenPoint, Vector2 window, List<LaidOutElement> into,
        float interfaceScale = 1f)
    {
        var lossy = canvas.Transform.LossyScale;
        var scale = ScreenScale(window, interfaceScale) * new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        var origin = screenPoint - scale * canvas.Pivot * canvas.Size;
        Visit(canvas.SceneObject, new RectF(0, 0, canvas.Size.X, canvas.Size.Y), new Map(origin, scale), canvas, into);
    }

    private static void Visit(SceneObject parent, RectF parentUnits, Map map, Canvas canvas, List<LaidOutElement> into)
    {
        var children = parent.Transform.Children;
        if (children.Count == 0)
            return;
        var layout = parent.GetComponent<RowLayout>();
        RectF[]? slots = null;
        if (layout is not null)
            slots = Arrange(layout, children, parentUnits);
        try
        {
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].SceneObject;
                if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() is not null)
                    continue;
                var rect = child.GetComponent<UIRect>();
                var units = slots is not null && rect is not null ? slots[i] : rect?.Place(parentUnits) ?? parentUnits;
                // The transform's own position moves an element (and what it holds) in canvas
                // units, as rectangles are placed (x right, y down), on top of its rectangle:
                // tweens bob and swipe interface elements so.
                var moved = child.Transform.LocalPosition;
                if (moved.X != 0 || moved.Y != 0)
                    units = units with { X = units.X + moved.X, Y = units.Y + moved.Y };
                var local = child.Transform.LocalScale;
                var own = new Vector2(local.X, local.Y);
                var pivot = units.At(rect?.Pivot ?? new Vector2(0.5f));
                var childMap = new Map(map.Offset + map.Scale * (Vector2.One - own) * pivot, map.Scale * own);
                into.Add(new LaidOutElement(child, childMap.Apply(units), childMap.Scale, canvas));
                Visit(child, units, childMap, canvas, into);
            }
        }
        finally
        {
            if (slots is not null)
                ArrayPool<RectF>.Shared.Return(slots);
        }
    }

    /// <summary>Row slots for the children, at the index of each child (children without a rectangle get none).</summary>
    private static RectF[] Arrange(RowLayout layout, IReadOnlyList<Transform> children, RectF container)
    {
        var count = children.Count;
        var sizes = ArrayPool<Vector2>.Shared.Rent(count);
        var placed = ArrayPool<RectF>.Shared.Rent(count);
        var slots = ArrayPool<RectF>.Shared.Rent(count);
        try
        {
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                var child = children[i].SceneObject;
                if (child.ActiveInHierarchy && child.GetComponent<UIRect>() is { } rect)
                    sizes[n++] = rect.Size;
            }
            layout.Arrange(container, sizes.AsSpan(0, n), placed.AsSpan(0, n));
            n = 0;
            for (var i = 0; i < count; i++)
            {
                var child = children[i].SceneObject;
                if (child.ActiveInHierarchy && child.GetComponent<UIRect>() is not null)
                    slots[i] = placed[n++];
            }
            return slots;
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(sizes);
            ArrayPool<RectF>.Shared.Return(placed);
        }
    }

    /// <summary>From interface units to window pixels: pixel = offset + scale × unit.</summary>
    private readonly record struct Map(Vector2 Offset, Vector2 Scale)
    {
        public RectF Apply(RectF units) => RectF.FromMinMax(Offset + Scale * units.Min, Offset + Scale * units.Max);
    }
}
