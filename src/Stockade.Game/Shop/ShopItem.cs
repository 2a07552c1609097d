using System.Globalization;
using Stockade.Engine.Rendering;
using Stockade.Engine.UI;
using Stockade.Reading;

namespace Stockade.Game.Shop;

/// <summary>One row of the trade panel: what is paid, an arrow, what is got; greyed out while the character cannot pay.</summary>
public sealed class ShopItem : Component, IShopRow
{
    [Authored] private TextLabel sellCountText;
    [Authored] private Image sellIcon;
    [Authored] private TextLabel buyCountText;
    [Authored] private Image buyIcon;
    [Authored] private Button button;
    [Authored] private Material grayscaleMaterial;
    [Authored] private Image arrowImage;

    private Deal? deal;
    private bool isAvailable;

    public Button Button => button;

    IDeal IShopRow.Deal => deal!;

    bool IShopRow.IsAvailable => isAvailable;

    /// <summary>Shows <paramref name="shown"/>, the deal the row makes, greyed out unless <paramref name="isAvailable"/>.</summary>
    public void Fill(Deal shown, bool isAvailable)
    {
        deal = shown;
        this.isAvailable = isAvailable;
        var (sell, buy) = (shown.Sell, shown.Buy);
        sellCountText.Text = sell.Count.ToString(CultureInfo.InvariantCulture);
        sellIcon.Sprite = sell.Drop.Icon;
        buyCountText.Text = buy.Count.ToString(CultureInfo.InvariantCulture);
        buyIcon.Sprite = buy.Drop.Icon;
        button.Interactable = isAvailable;
        var material = isAvailable ? null : grayscaleMaterial;
        sellIcon.Material = material;
        buyIcon.Material = material;
        arrowImage.Material = material;
        if (button.GetComponent<Image>() is { } face)
            face.Material = material;
    }

    bool IControl.Click() => button.Click();
}
