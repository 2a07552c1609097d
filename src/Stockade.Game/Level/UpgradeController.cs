using System.Globalization;
using Stockade.Engine.Rendering;
using Stockade.Engine.UI;
using Stockade.Game.Analytics;
using Stockade.Game.Player;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Level;

/// <summary>
/// The screen shown before a level starts: three upgrades bought with money (the character's
/// health and damage, the base's hit points), each dearer by its price step per level, and the
/// control that starts the level.
/// </summary>
public sealed class UpgradeController : Component, IUpgrades, IValidatedRecord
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
    [Authored] private TextLabel? healthMissingText;
    [Authored] private TextLabel? damageMissingText;
    [Authored] private TextLabel? baseMissingText;

    /// <summary>What a greyed card says: {0} is the money still missing.</summary>
    [Authored] private string missingFormat = "Need {0} more";

    /// <summary>What the card of an upgrade at its last level says.</summary>
    [Authored] private string fullyUpgraded = "Fully upgraded";
    [Authored] private Material? grayscaleMaterial;

    [Inject] private PlayerMoveController player;
    [Inject] private LevelController levelController;
    [Inject] private LevelAnalytics analytics;
    [Inject] private GameSave save;

    void IValidatedRecord.Validate(ContentValidation validation) =>
        AuthoredFormat.Check(validation, nameof(missingFormat), missingFormat, numbers: 1);

    private int HealthPrice => Price(healthPricePerLevel, save.HealthLevel);

    private int DamagePrice => Price(damagePricePerLevel, save.DamageLevel);

    private int BasePrice => Price(basePricePerLevel, save.BaseLevel);

    private IUpgradeOffer[]? offers;

    /// <summary>Damage, health and base, in that order, each bought through the control wired to its purchase.</summary>
    IReadOnlyList<IUpgradeOffer> IUpgrades.Offers => offers ??=
    [
        new UpgradeOffer(() => DamagePrice, WiredControl.To<UpgradeController>(Scene, nameof(BuyDamage))),
        new UpgradeOffer(() => HealthPrice, WiredControl.To<UpgradeController>(Scene, nameof(BuyHealth))),
        new UpgradeOffer(() => BasePrice, WiredControl.To<UpgradeController>(Scene, nameof(BuyBase))),
    ];

    /// <summary>Starts the level: the hub enters the game, then the start is reported under the saved level count.</summary>
    public void StartLevel()
    {
        vaultManager.GameStart();
        analytics.LevelStart(save.PlayingLevel);
    }

    /// <summary>
    /// Shows each upgrade's price and next level, and greys out those the money does not reach,
    /// saying how much is missing (or that the upgrade is at its last level).
    /// </summary>
    public void FillUpgrades()
    {
        var money = save.Money;
        Fill(damageButton, damageButtonImages, damagePriceText, damageLabelText, damageMissingText, save.DamageLevel, DamagePrice, money);
        Fill(healthButton, healthButtonImages, healthPriceText, healthLabelText, healthMissingText, save.HealthLevel, HealthPrice, money);
        Fill(baseButton, baseButtonImages, basePriceText, baseLabelText, baseMissingText, save.BaseLevel, BasePrice, money);
    }

    public void BuyDamage()
    {
        if (Pay(DamagePrice, save.DamageLevel))
        {
            save.DamageLevel++;
            Bought();
            player.UpgradeBounce();
        }
    }

    public void BuyHealth()
    {
        if (Pay(HealthPrice, save.HealthLevel))
        {
            save.HealthLevel++;
            Bought();
            player.UpgradeBounce();
        }
    }

    public void BuyBase()
    {
        if (Pay(BasePrice, save.BaseLevel))
        {
            save.BaseLevel++;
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
    private bool Pay(int price, int level)
    {
        var money = save.Money;
        if (price > money || level >= GameSave.MaxUpgradeLevel)
            return false;
        save.Money = money - price;
        return true;
    }

    private void Bought()
    {
        FillUpgrades();
        levelUIController?.FillMoney();
    }

    private void Fill(Button? button, Image[] images, TextLabel? price, TextLabel? label, TextLabel? missing, int level, int cost, int money)
    {
        var atLast = level >= GameSave.MaxUpgradeLevel;
        var affordable = cost <= money && !atLast;
        if (missing is not null)
        {
            missing.Text = atLast ? fullyUpgraded
                : affordable ? ""
                : string.Format(CultureInfo.InvariantCulture, missingFormat, (long)cost - Math.Max(money, 0));
        }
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
