using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Game.Counters;

/// <summary>A counter of one drop kind: its icon and a count ("12") or a count of a need ("3/10").</summary>
public sealed class StoreUIElement : Component
{
    /// <summary>What <see cref="shownCapacity"/> holds while the counter shows a plain count.</summary>
    private const int NoCapacity = -1;

    [Authored] private TextLabel dropCountText;
    [Authored] private Image icon;

    // What the label was last given, so that a fill with the same numbers writes nothing (towers
    // fill their counter on every shot).
    private string? shownText;
    private int shownCount;
    private int shownCapacity;

    public string Text => dropCountText.Text;

    public DropInfo? Kind { get; private set; }

    public void Fill(DropInfo drop, int count)
    {
        Kind = drop;
        if (!Shows(count, NoCapacity))
            Show(count.ToString(CultureInfo.InvariantCulture), count, NoCapacity);
        icon.Sprite = drop.Icon;
    }

    public void Fill(DropInfo drop, int count, int capacity)
    {
        Kind = drop;
        if (!Shows(count, capacity))
            Show(CountText.Of(count, capacity), count, capacity);
        icon.Sprite = drop.Icon;
    }

    /// <summary>True when the label still holds the text made for these numbers (nothing else wrote it since).</summary>
    private bool Shows(int count, int capacity) =>
        shownText is not null && ReferenceEquals(dropCountText.Text, shownText) && shownCount == count && shownCapacity == capacity;

    private void Show(string text, int count, int capacity)
    {
        dropCountText.Text = text;
        shownText = text;
        shownCount = count;
        shownCapacity = capacity;
    }
}
