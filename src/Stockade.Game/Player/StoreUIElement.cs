using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Game.Player;

/// <summary>A counter of one drop kind: its icon and a count ("12") or a count of a need ("3/10").</summary>
public sealed class StoreUIElement : Component
{
    [Authored] private TextLabel dropCountText;
    [Authored] private Image icon;

    public string Text => dropCountText.Text;

    public DropInfo? Kind { get; private set; }

    public void Fill(DropInfo drop, int count)
    {
        Kind = drop;
        dropCountText.Text = count.ToString(CultureInfo.InvariantCulture);
        icon.Sprite = drop.Icon;
    }

    public void Fill(DropInfo drop, int count, int capacity)
    {
        Kind = drop;
        dropCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, capacity);
        icon.Sprite = drop.Icon;
    }
}
