using Stockade.Engine.UI;

namespace Stockade.Rendering;

/// <summary>
/// Keeps the labels over the world readable. Each label (a world canvas's box on the screen) goes
/// where it wants to be unless that overlaps a label placed before it or the screen's own
/// interface; then it is moved up, or down, a box's height at a time, to the nearest free place
/// within <see cref="MostSteps"/> steps, so that labels at one place stack instead of covering each
/// other. A label with no free place within reach is faded where it wants to be, or, where that is
/// over the interface, not shown: nothing of the world is drawn over the screen's panels. The more
/// important labels are placed first, so they keep their places; of two alike, the one listed first.
/// </summary>
internal sealed class LabelLayout
{
    /// <summary>How many boxes away a label may be moved to find a free place.</summary>
    public const int MostSteps = 3;

    /// <summary>How faint a label is drawn that found no free place.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>Room kept between stacked labels, in pixels.</summary>
    public const float Gap = 2f;

    private readonly List<RectF> placed = [];
    private readonly List<int> order = [];

    /// <summary>Where one label wants to be on the screen, and how much it matters (higher goes first).</summary>
    public readonly record struct Label(RectF Box, float Importance);

    /// <summary>How far a label is moved from where it wants to be, and how opaque it is drawn.</summary>
    public readonly record struct Placement(Vector2 Offset, float Alpha);

    /// <summary>
    /// Places <paramref name="labels"/> among each other and around <paramref name="taken"/> (the
    /// boxes of the screen's interface); <paramref name="into"/> gets one placement per label, in the
    /// labels' order.
    /// </summary>
    public void Place(IReadOnlyList<Label> labels, IReadOnlyList<RectF> taken, List<Placement> into)
    {
        into.Clear();
        placed.Clear();
        order.Clear();
        for (var i = 0; i < labels.Count; i++)
        {
            into.Add(default);
            order.Add(i);
        }
        order.Sort((a, b) => labels[a].Importance != labels[b].Importance
            ? labels[b].Importance.CompareTo(labels[a].Importance)
            : a.CompareTo(b));
        foreach (var index in order)
        {
            var box = labels[index].Box;
            into[index] = PlaceOne(box, taken);
        }
    }

    private Placement PlaceOne(RectF box, IReadOnlyList<RectF> taken)
    {
        var step = box.Height + Gap;
        for (var steps = 0; steps <= MostSteps; steps++)
        {
            // Up first (a stack grows upwards from what it labels), then down.
            for (var side = -1; side <= 1; side += 2)
            {
                var offset = new Vector2(0, side * steps * step);
                var moved = box with { Y = box.Y + offset.Y };
                if (IsFree(moved, taken))
                {
                    placed.Add(moved);
                    return new Placement(offset, 1f);
                }
                if (steps == 0)
                    break;
            }
        }
        // No free place near: it stays, faint, unless that is over the interface.
        if (Overlaps(box, taken))
            return new Placement(Vector2.Zero, 0f);
        placed.Add(box);
        return new Placement(Vector2.Zero, FadedAlpha);
    }

    private bool IsFree(RectF box, IReadOnlyList<RectF> taken) => !Overlaps(box, taken) && !Overlaps(box, placed);

    private static bool Overlaps(RectF box, IReadOnlyList<RectF> others)
    {
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (box.X < other.X + other.Width && other.X < box.X + box.Width &&
                box.Y < other.Y + other.Height && other.Y < box.Y + box.Height)
                return true;
        }
        return false;
    }
}
