using Stockade.Engine.UI;

namespace Stockade.Game.Counters;

/// <summary>One line of the drop legend: a kind's icon and its name.</summary>
public sealed class LegendRow : Component
{
    [Authored] private Image icon;
    [Authored] private TextLabel label;

    public DropInfo? Kind { get; private set; }

    public string Text => label.Text;

    public void Fill(DropInfo kind)
    {
        Kind = kind;
        icon.Sprite = kind.Icon;
        label.Text = kind.Name;
    }
}
