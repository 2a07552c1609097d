namespace Stockade.Game.Shop;

/// <summary>One trade of a shop: what the character pays and what it gets.</summary>
public sealed class Deal
{
    [Authored] public DropCount Sell;
    [Authored] public DropCount Buy;
}
