namespace Stockade.Game.Shop;

/// <summary>The screen's trade panel, which a shop opens with its deals.</summary>
public interface IShopPanel
{
    /// <summary>Builds the panel for <paramref name="deals"/> and shows it; it follows the character's store while open.</summary>
    void ShowShop(IReadOnlyList<Deal> deals);
}
