using Stockade.Engine.UI;

namespace Stockade.Game.Combat;

/// <summary>The floating number over a unit that was hit ("-12", or "slow" for a hit without damage); the unit animates it.</summary>
public sealed class DamageEffect : TickedObject
{
    [Authored] private TextLabel text;

    public TextLabel Text => text;
}
