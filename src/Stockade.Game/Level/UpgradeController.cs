using System.Globalization;
using Stockade.Engine.Rendering;
using Stockade.Engine.UI;
using Stockade.Game.Player;

namespace Stockade.Game.Level;

/// <summary>
/// The screen shown before a level starts: three upgrades bought with money (the character's
/// health and damage, the base's hit points), each dearer by its price step per level, and the
/// control that starts the level.
/// </summary>
public sealed class UpgradeController : Component
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private LevelUIController? levelUIController;
    [Authored, AtLeast(0)] private int healthPricePerLevel = 100;
    [Authored, AtLeast(0)] private int damagePricePerLevel = 100;
    [Authored, AtLeast(0)] private int basePricePerLevel = 100;
    [Authored] private Button? healthButton;
    [Authored] private Image[] healthButtonImages = [];
    [Authored] private Button? damageButton;
    [Authored] private Image[] damageButtonImages = [];
    [Authored] private Button? baseButton;
    [Authored] private Image[] baseButtonImages = [];
    [Authored] private TextLabel? healthPriceText;
    [Authored] private TextLabel? healthLabelText;
    [Authored] private TextLabel? damagePriceText;
    [Authored] private TextLabel? damageLabelText;
    [Authored] private TextLabel? basePriceText;
    [Authored] private TextLabel? baseLabelText;
    [Authored] private Material? grayscaleMaterial;

    [Inject] private PlayerMoveController player;
    [Inject] private LevelController levelController;

    public int HealthPrice => Price(healthPricePerLevel, SaveDataManager.HealthLevel);

    public int DamagePrice => Price(damagePricePerLevel, SaveDataManager.DamageLevel);

    public int BasePrice => Price(basePricePerLevel, SaveDataManager.BaseLevel);

    /// <summary>Starts the level: the hub enters the game, then the start is reported under the saved level count.</summary>
    public void StartLevel()
    {
        vaultManager.GameStart();
        AnalyticsController.LevelStart(SaveDataManager.LastLevel);
    }

    /// <summary>Shows each upgrade's price and next level, and greys out those the money does not reach.</summary>
    public void FillUpgrades()
    {
        var money = SaveDataManager.Money;
        Fill(damageButton, damageButtonImages, damagePriceText, damageLabelText, SaveDataManager.DamageLevel, DamagePrice, money);
        Fill(healthButton, healthButtonImages, healthPriceText, healthLabelText, SaveDataManager.HealthLevel, HealthPrice, money);
        Fill(baseButton, baseButtonImages, basePriceText, baseLabelText, SaveDataManager.BaseLevel, BasePrice, money);
    }

    public void BuyDamage()
    {
        if (Pay(DamagePrice, SaveDataManager.DamageLevel))
        {
            SaveDataManager.DamageLevel++;
            Bought();
            player.UpgradeBounce();
        }
    }

    public void BuyHealth()
    {
        if (Pay(HealthPrice, SaveDataManager.HealthLevel))
        {
            SaveDataManager.HealthLevel++;
            Bought();
            player.UpgradeBounce();
        }
    }

    public void BuyBase()
    {
        if (Pay(BasePrice, SaveDataManager.BaseLevel))
        {
            SaveDataManager.BaseLevel++;
            Bought();
            levelController.PlayerBase?.UpgradeBounce();
        }
    }

    protected override void OnStart() => FillUpgrades();

    /// <summary>Each level costs one more step than the last; a price beyond an int stays out of reach instead of wrapping.</summary>
    private static int Price(int pricePerLevel, int level) => Saturating.Multiply(pricePerLevel, Saturating.Add(level, 1));

    /// <summary>
    /// The price is checked against the money again at every purchase: a greyed control is not the
    /// only guard. An upgrade at its last level is not sold: the money would buy nothing.
    /// </summary>
    private static bool Pay(int price, int level)
    {
        var money = SaveDataManager.Money;
        if (price > money || level >= SaveDataManager.MaxUpgradeLevel)
            return false;
        SaveDataManager.Money = money - price;
        return true;
    }

    private void Bought()
    {
        FillUpgrades();
        levelUIController?.FillMoney();
    }

    private void Fill(Button? button, Image[] images, TextLabel? price, TextLabel? label, int level, int cost, int money)
    {
        var affordable = cost <= money && level < SaveDataManager.MaxUpgradeLevel;
        if (button is not null)
            button.Interactable = affordable;
        foreach (var image in images)
            image.Material = affordable ? null : grayscaleMaterial;
        if (price is not null)
            price.Text = cost.ToString(CultureInfo.InvariantCulture);
        if (label is not null)
            label.Text = string.Format(CultureInfo.InvariantCulture, "lvl {0}", level + 1);
    }
}
