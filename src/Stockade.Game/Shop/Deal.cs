using Stockade.Reading;

namespace Stockade.Game.Shop;

/// <summary>One trade of a shop: what the character pays and what it gets.</summary>
public sealed class Deal : IDeal
{
    [Authored] public DropCount Sell;
    [Authored] public DropCount Buy;

    DropAmount IDeal.Sell => new(Sell.Drop, Sell.Count);

    DropAmount IDeal.Buy => new(Buy.Drop, Buy.Count);
}
