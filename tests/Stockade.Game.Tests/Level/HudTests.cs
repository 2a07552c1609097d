/*
 * Checks the level HUD as a player meets it: the panel each game state shows, the sale of
 * upgrades, and the first-level and continue behaviour. A test seeds stored preferences through
 * WithMoney, hands that platform to World, and steps once before it reads labels or presses
 * anything. It then acts through a button, a component or the hub and compares the label texts
 * with the save. The layout comes from the JSON constants here, so object paths used in the tests
 * must match the names in that JSON.
 */
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Game.Level;
using Stockade.Game.Save;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Level;

public class HudTests
{
    /// <summary>
    /// References resolve by object name: "Win/Reward" starts at the object holding the component,
    /// "/HUD" at the scene root, and the ".." of a button's onClick leads from the card up to
    /// Upgrades, which holds the UpgradeController. Renaming a child therefore means changing each
    /// path through it. Only the damage card names price, level and missing labels, so only its
    /// texts can be checked.
    /// </summary>
    public const string Hud = """
        { "name": "HUD", "components": { "Canvas": {},
            "LevelUIController": { "vaultManager": "core/hub", "winContainer": "Win", "loseContainer": "Lose", "gameContainer": "Game",
                                   "startContainer": "Start", "levelManager": "levels", "moneyText": "Money", "levelRewardText": "Win/Reward",
                                   "hideOnFirstLevel": ["Start/Upgrades"], "shopItemPrefab": "ui/row", "shopContainer": "Shop", "shopItemsContainer": "Shop/Rows" } },
          "children": [
            { "name": "Joystick", "components": { "Joystick": {} } },
            { "name": "Money", "components": { "TextLabel": {} } },
            { "name": "Start", "children": [
                { "name": "Upgrades", "components": { "UpgradeController": {
                    "vaultManager": "core/hub", "levelUIController": "/HUD", "healthPricePerLevel": 100, "damagePricePerLevel": 100, "basePricePerLevel": 150,
                    "damageButton": "Damage", "damageButtonImages": ["Damage"], "damagePriceText": "Damage/Price", "damageLabelText": "Damage/Level", "damageMissingText": "Damage/Missing",
                    "healthButton": "Health", "baseButton": "Base", "grayscaleMaterial": { "grayscale": true } } },
                  "children": [
                    { "name": "Damage", "components": { "Image": {}, "Button": { "onClick": [ { "target": "..", "method": "UpgradeController.BuyDamage" } ] } },
                      "children": [ { "name": "Price", "components": { "TextLabel": {} } }, { "name": "Level", "components": { "TextLabel": {} } },
                                    { "name": "Missing", "components": { "TextLabel": {} } } ] },
                    { "name": "Health", "components": { "Image": {}, "Button": { "onClick": [ { "target": "..", "method": "UpgradeController.BuyHealth" } ] } } },
                    { "name": "Base", "components": { "Image": {}, "Button": { "onClick": [ { "target": "..", "method": "UpgradeController.BuyBase" } ] } } } ] } ] },
            { "name": "Game" },
            { "name": "Win", "children": [ { "name": "Reward", "components": { "TextLabel": {} } } ] },
            { "name": "Lose" },
            { "name": "Shop", "active": false, "children": [ { "name": "Rows" } ] } ] }
        """;

    /// <summary>
    /// Supplies what the HUD refers to by key: the table "levels" and the row template "ui/row".
    /// With totalLevels at 3 all three scenes must be present, because loading refuses a table
    /// whose scenes are missing.
    /// </summary>
    public static readonly (string Path, string Json)[] Files =
    [
        ("assets/levels.json", """{ "LoadLevelManager": { "totalLevels": 3, "tutorialLevels": 1 } }"""),
        ("scenes/Level 1.json", """{ "objects": [] }"""),
        ("scenes/Level 2.json", """{ "objects": [] }"""),
        ("scenes/Level 3.json", """{ "objects": [] }"""),
        ("templates/ui/row.json", """
            { "name": "Row", "components": { "ShopItem": { "sellCountText": "Sell", "sellIcon": "Sell Icon", "buyCountText": "Buy", "buyIcon": "Buy Icon",
                                                           "button": ".", "grayscaleMaterial": { "grayscale": true }, "arrowImage": "Arrow" },
                                             "Button": {}, "Image": {} },
              "children": [ { "name": "Sell", "components": { "TextLabel": {} } }, { "name": "Sell Icon", "components": { "Image": {} } },
                            { "name": "Buy", "components": { "TextLabel": {} } }, { "name": "Buy Icon", "components": { "Image": {} } },
                            { "name": "Arrow", "components": { "Image": {} } } ] }
            """),
    ];

    public static PlayerWorld World(Platform? platform = null, string objects = "") =>
        new(objects, playerPosition: "[0, 0, -20]", platform: platform, hud: Hud, moreFiles: Files);

    /// <summary>
    /// Seeds the preferences before a world exists, so the save starts from these values. The
    /// default lastLevel of 2 matters: on level 1 the HUD hides Start/Upgrades, the cards the
    /// upgrade tests press.
    /// </summary>
    public static Platform WithMoney(int money, int lastLevel = 2, int damageLevel = 0)
    {
        var platform = Platform.InMemory();
        platform.Preferences.SetInt("money", money);
        platform.Preferences.SetInt("last_level", lastLevel);
        platform.Preferences.SetInt("damage_level", damageLevel);
        return platform;
    }

    private static LevelUIController HudOf(PlayerWorld world) => world.Scene.FindFirst<LevelUIController>()!;

    [Theory]
    [InlineData("Init", HudPanel.Start)]
    [InlineData("Game", HudPanel.Game)]
    [InlineData("Win", HudPanel.Win)]
    [InlineData("Lose", HudPanel.Lose)]
    public void Each_state_shows_its_panel(string state, HudPanel panel)
    {
        using var world = World(WithMoney(0));
        world.Step();

        // "Init" has no case because it is the state the world is in after its first step. A win
        // or a loss is reached through GameStart, as in play.
        switch (state)
        {
            case "Game": world.Hub.GameStart(); break;
            case "Win": world.Hub.GameStart(); world.Hub.GameWin(); break;
            case "Lose": world.Hub.GameStart(); world.Hub.GameLose(); break;
        }
        // The 0.6 s give a panel time to reach its full size, which the scale check below reads.
        world.Run(0.6f);

        Assert.Equal(panel, ((IHud)HudOf(world)).Panel);
        Assert.Equal(Vector3.One, world.Scene.FindByPath("/HUD/Win")!.Transform.LocalScale);
    }

    [Fact]
    public void An_upgrade_is_bought_only_with_enough_money_and_its_price_rises_with_each_level()
    {
        // The price is 100 for each level including the next one: stored level 1 shows as "lvl 2"
        // and costs 100 × 2 = 200. Buying leaves 250 - 200 = 50, and the next price of 300 is then
        // 250 short.
        using var world = World(WithMoney(250, damageLevel: 1));
        world.Step();
        var damage = world.Get<Button>("/HUD/Start/Upgrades/Damage");
        var before = (damage.Interactable, world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Price").Text,
            world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Level").Text, world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Missing").Text);

        damage.Click();
        // Taken before the direct BuyDamage call, while the save is read after it, so a second
        // sale would show up in the saved money and level.
        var after = (damage.Interactable, world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Price").Text,
            world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Level").Text, world.Get<TextLabel>("/HUD/Money").Text);
        // Greyed out, but the upgrade is also refused if something presses it anyway.
        world.Scene.FindFirst<UpgradeController>()!.BuyDamage();

        Assert.Equal((true, "200", "lvl 2", ""), before);
        Assert.Equal((false, "300", "lvl 3", "50"), after);
        // A greyed card says how much is missing.
        Assert.Equal("Need 250 more", world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Missing").Text);
        Assert.Equal((50, 2), (world.Save.Money, world.Save.DamageLevel));
        Assert.True(world.Get<Image>("/HUD/Start/Upgrades/Damage").Material!.Grayscale);
    }

    [Fact]
    public void An_upgrade_at_the_most_levels_a_save_holds_is_not_sold_and_its_price_does_not_wrap_to_nothing()
    {
        // The stored level is cut down to GameSave.MaxUpgradeLevel. The price shown follows from
        // that limit: 1000100 is 100 × 10001, so the level held is 10000. The money is well above
        // that price, so it is the limit that refuses the sale, not a lack of money.
        var platform = WithMoney(2_000_000, damageLevel: int.MaxValue);
        using var world = World(platform);
        world.Step();
        var damage = world.Get<Button>("/HUD/Start/Upgrades/Damage");

        damage.Click();
        world.Scene.FindFirst<UpgradeController>()!.BuyDamage();

        Assert.False(damage.Interactable);
        Assert.Equal("1000100", world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Price").Text);
        Assert.Equal("Fully upgraded", world.Get<TextLabel>("/HUD/Start/Upgrades/Damage/Missing").Text);
        Assert.Equal((2_000_000, GameSave.MaxUpgradeLevel), (world.Save.Money, world.Save.DamageLevel));
    }

    [Fact]
    public void On_the_first_level_the_upgrades_are_hidden_and_the_reward_is_shown_on_the_win_panel()
    {
        using var world = World(WithMoney(0, lastLevel: 1), objects: "");
        world.Step();

        Assert.False(world.Scene.FindByPath("/HUD/Start/Upgrades")!.ActiveSelf);
        // The reward label is filled while the start panel is still up, before any win.
        Assert.Equal("0", world.Get<TextLabel>("/HUD/Win/Reward").Text);
    }

    [Fact]
    public void The_continue_control_resets_the_attempt_and_loads_the_level_the_save_names()
    {
        using var world = World(WithMoney(0, lastLevel: 2));
        world.Step();
        // Written after the world has started, so that the reset has stored progress to clear. The
        // reset leaves an empty list under the key.
        world.Platform.Preferences.SetString("level_buy_objects", """{"Elements":[{"Id":"hut","Level":2}]}""");

        HudOf(world).StartNextLevel();
        world.Step();

        Assert.Equal("Level 2", world.Engine.ActiveScene!.Name);
        Assert.Equal("""{"Elements":[]}""", world.Platform.Preferences.GetString("level_buy_objects"));
    }
}
