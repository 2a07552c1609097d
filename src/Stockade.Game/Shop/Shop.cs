using Stockade.Game.Construction;

namespace Stockade.Game.Shop;

/// <summary>A building that, once built, trades drops: each deal takes some of one kind and gives some of another.</summary>
public sealed class Shop : Build
{
    [Inject] private IShopPanel shopPanel;

    [Authored] private Deal[] deals = [];

    public IReadOnlyList<Deal> Deals => deals;

    public void OpenShopUI() => shopPanel.ShowShop(deals);
}
