using Stockade.Engine.Rendering;
using Stockade.Engine.UI;

namespace Stockade.Game.Counters;

/// <summary>The short "+3" (or "-3") pop-up with a kind's icon that rises over the character as drops arrive.</summary>
public sealed class LootEffect : TickedObject
{
    [Authored] private TextLabel text;
    [Authored] private SpriteRenderer icon;

    private int lastCount;

    public string Text => text.Text;

    public void Fill(DropInfo data, int count, bool isMinus)
    {
        lastCount = count;
        text.Text = CountText.Signed(count, isMinus);
        icon.Sprite = data.Icon;
    }

    public void IncrementCount()
    {
        lastCount++;
        text.Text = CountText.Signed(lastCount, isMinus: false);
    }
}
