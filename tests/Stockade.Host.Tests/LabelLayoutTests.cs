/*
 * Checks how LabelLayout moves, fades or hides labels that compete for space. Each test builds
 * labels with At and lays them out through Place, which fills the shared placements list and
 * returns the boxes where they end up. Tests then read offsets and alpha from that list by the
 * label's position in the input. Place must therefore run before placements is read.
 */
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Host.Tests;

public sealed class LabelLayoutTests
{
    private readonly LabelLayout layout = new();
    /// <summary>
    /// Filled by each layout call. xUnit makes a new instance of the class for every test case, so
    /// no placements carry over between cases.
    /// </summary>
    private readonly List<LabelLayout.Placement> placements = [];

    private static LabelLayout.Label At(float x, float y, float importance = 0) => new(new RectF(x, y, 80, 30), importance);

    /// <summary>
    /// A placement holds an offset from the wanted corner, not a position, so the offset is added
    /// to the label's box to get the drawn one. The result keeps the order of the labels given.
    /// </summary>
    private List<RectF> Place(LabelLayout.Label[] labels, params RectF[] taken)
    {
        layout.Place(labels, taken, placements);
        return labels.Select((l, i) => l.Box with { X = l.Box.X + placements[i].Offset.X, Y = l.Box.Y + placements[i].Offset.Y }).ToList();
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one from x 100 to 180
    /// and another starting at 180 count as apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Where the labels of a crowd want to be (the top-left corners of 80 × 30 boxes).</summary>
    public static TheoryData<string, (float X, float Y)[]> Crowds => new()
    {
        { "two labels at one place", [(100, 100), (100, 100)] },
        { "three labels at one place", [(100, 100), (100, 100), (100, 100)] },
        { "labels half over each other", [(100, 100), (140, 110), (120, 95)] },
        { "a row of neighbours", [(100, 100), (150, 100), (200, 100), (250, 100)] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Labels_that_would_cover_each_other_end_apart_and_all_shown(string crowd, (float X, float Y)[] corners)
    {
        var boxes = Place([.. corners.Select(c => At(c.X, c.Y))]);

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"{crowd}: labels {i} and {j} overlap at {boxes[i]} and {boxes[j]}");
        }
        // Without this, a layout that faded or hid the crowded labels could pass.
        Assert.All(placements, p => Assert.Equal(1f, p.Alpha));
    }

    [Fact]
    public void The_more_important_label_keeps_its_place_and_the_other_gives_way()
    {
        // The important label is second in the list, so it cannot win by coming first.
        Place([At(100, 100, importance: 0), At(100, 100, importance: 1)]);

        Assert.Equal(Vector2.Zero, placements[1].Offset);
        Assert.NotEqual(Vector2.Zero, placements[0].Offset);
    }

    /// <summary>
    /// The first panel spans y 95 to 135 and the label wants 100 to 130, so moving up by 35 just
    /// clears it. The second rectangle covers 1280 × 720 from the corner, which leaves no free
    /// place near the label.
    /// </summary>
    public static TheoryData<string, RectF, bool> Panels => new()
    {
        { "a panel over the label's place, with room above", new RectF(90, 95, 120, 40), true },
        { "a bar across the whole screen at the label's height", new RectF(0, 0, 1280, 720), false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_label_is_never_drawn_over_the_screens_interface(string panel, RectF taken, bool shown)
    {
        var box = Place([At(100, 100)], taken)[0];

        var alpha = placements[0].Alpha;
        Assert.True(alpha == 0f || !Overlap(box, taken), $"{panel}: drawn at {box} with alpha {alpha} over {taken}");
        // The check above would accept a label that is always hidden; this one demands that it
        // shows where there is room.
        Assert.Equal(shown, alpha > 0f);
    }

    [Fact]
    public void A_label_with_no_free_place_within_reach_is_faded_where_it_wants_to_be()
    {
        // The crowd's size is worked out from MostSteps, so it still outnumbers the reachable
        // places if that limit is changed.
        var labels = Enumerable.Range(0, 2 * LabelLayout.MostSteps + 2).Select(_ => At(100, 100)).ToArray();

        Place(labels);

        // All are equally important, and the last one is left without a place. It is faded rather
        // than hidden, and stays at its wanted corner.
        Assert.Equal(LabelLayout.FadedAlpha, placements[^1].Alpha);
        Assert.Equal(Vector2.Zero, placements[^1].Offset);
    }
}
