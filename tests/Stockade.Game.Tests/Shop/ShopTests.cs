/*
 * Walks a character into a shop's door trigger and checks the trade panel that opens on the HUD.
 * ShopAt writes the shop as scene JSON, AtTheDoor builds the world, stocks the character and walks
 * it to the door, and Rows and ButtonOf read the panel back through the HUD. Tests then click
 * rows, change the character's store or end the attempt, and compare the rows, store and drops
 * with what the two deals allow. A row list is a snapshot, so tests read Rows again after a
 * change.
 */
using Stockade.Engine.Physics;
using Stockade.Game.Level;
using Stockade.Game.Resources;
using Stockade.Game.Shop;
using Stockade.Game.Tests.Construction;
using Stockade.Game.Tests.Level;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Shop;

/// <summary>
/// The first deal costs 5 wood and the second 1 gold. No test hands out gold, so the second row is
/// expected to be unavailable throughout, and the amount of wood alone decides the first.
/// </summary>
public class ShopTests
{
    /// <summary>
    /// "Sell" is what the character pays and "Buy" what it receives. The site stands at z 6 and the
    /// door 3 in front of it, so the 1 deep trigger spans z 2.5 to 3.5 on the character's path from
    /// the origin. The added fields and children start with a comma because they continue the JSON
    /// lists of Sites.
    /// </summary>
    private static string ShopAt(bool built) => Sites.Site("Market", "market", [Sites.Needing("wood:1")], type: "Shop", x: 0, z: 6,
        fields: Sites.BuildFields + (built ? ", \"isPreBuild\": true" : "") + """
            , "deals": [ { "Sell": { "Drop": "kinds/wood", "Count": 5 }, "Buy": { "Drop": "kinds/stone", "Count": 3 } },
                         { "Sell": { "Drop": "kinds/gold", "Count": 1 }, "Buy": { "Drop": "kinds/wood", "Count": 9 } } ]
            """,
        extraChildren: Sites.BuildChildren + """
            , { "name": "Door", "layer": "Triggers", "position": [0, 0, -3],
                "components": { "ShopTrigger": { "shop": "..", "collider": "." }, "BoxCollider": { "isTrigger": true, "size": [2, 2, 1] } } }
            """);

    /// <summary>
    /// Returns with the character at the door and the move input released. The caller owns the
    /// world and must dispose it. The collect radius of 0 matters to the trade test, which counts
    /// bought stones still lying in the scene.
    /// </summary>
    private static (PlayerWorld World, LevelUIController Hud) AtTheDoor(bool built, int wood)
    {
        var world = new PlayerWorld(ShopAt(built), playerPosition: "[0, 0, 0]", hud: HudTests.Hud, playerFields: "\"collectDropRadius\": 0",
            moreFiles: [.. HudTests.Files, .. Sites.ModelFiles]);
        world.Step();
        // The wood is stored before the walk, so the rows are first built against the full amount.
        for (var i = 0; i < wood; i++)
            world.Player.AddToStore(world.Kind("wood"));
        world.Hold(0, 1);
        // Reaching z 3 ends the walk. A built shop stops the character as it enters the trigger,
        // perhaps short of 3, and then the limit of 60 steps ends the loop instead.
        for (var i = 0; i < 60 && world.Player.Transform.Position.Z < 3; i++)
            world.Step();
        world.Release();
        world.Step();
        return (world, world.Scene.FindFirst<LevelUIController>()!);
    }

    /// <summary>The rows of the open panel, as the read model shows them.</summary>
    private static List<IShopRow> Rows(IHud hud) => [.. hud.ShopRows];

    /// <summary>
    /// The read model does not expose the button, so this casts to the concrete row and throws if
    /// the HUD ever lists another type.
    /// </summary>
    private static Stockade.Engine.UI.Button ButtonOf(IShopRow row) => ((ShopItem)row).Button;

    [Fact]
    public void Walking_into_a_built_shop_stops_the_character_and_lists_its_deals_greying_what_it_cannot_pay()
    {
        var (world, hud) = AtTheDoor(built: true, wood: 5);
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the world.
        using var _ = world;

        Assert.True(((IHud)hud).IsShopOpen);
        Assert.False(world.Player.IsCanMove);
        Assert.Equal([true, false], Rows(hud).Select(r => r.IsAvailable));
    }

    [Fact]
    public void Each_row_knows_the_deal_it_makes()
    {
        var (world, hud) = AtTheDoor(built: true, wood: 5);
        using var _ = world;
        var deals = world.Scene.FindFirst<Stockade.Game.Shop.Shop>()!.Deals;

        var shown = Rows(hud).Select(r => r.Deal).ToList();

        // Compares in order, so row i must carry deal i of the shop.
        Assert.Equal(deals.Cast<IDeal>(), shown);
        Assert.Equal((world.Kind("stone"), 3), (shown[0].Buy.Kind, shown[0].Buy.Count));
    }

    [Fact]
    public void A_trade_takes_what_is_paid_spills_what_is_bought_at_the_character_and_rebuilds_the_rows()
    {
        var (world, hud) = AtTheDoor(built: true, wood: 5);
        using var _ = world;

        Rows(hud)[0].Click();
        world.Step();
        var rows = Rows(hud);

        // Paying 5 of 5 wood must remove the key itself, not leave it with a count of zero.
        Assert.DoesNotContain(world.Kind("wood"), world.Player.Store.Keys);
        Assert.Equal(3, world.Scene.FindAll<DropObject>().Count(d => d.DropInfo == world.Kind("stone")));
        Assert.Equal(2, rows.Count);
        Assert.Equal([false, false], rows.Select(r => r.IsAvailable));
    }

    [Fact]
    public void A_trade_made_with_the_keys_keeps_the_focus_on_its_row()
    {
        // Ten wood leaves 5 after the trade, so the first row can still be paid and its button can
        // still hold the focus.
        var (world, hud) = AtTheDoor(built: true, wood: 10);
        using var _ = world;
        world.Scene.UI.Focused = ButtonOf(Rows(hud)[0]);

        world.Scene.UI.Focused.Click();
        world.Step();

        // The button is looked up again after the trade, so the focus must sit on the button of
        // the row now shown.
        Assert.Same(ButtonOf(Rows(hud)[0]), world.Scene.UI.Focused);
    }

    [Fact]
    public void A_row_built_while_the_store_held_enough_trades_nothing_once_it_no_longer_does()
    {
        var (world, hud) = AtTheDoor(built: true, wood: 5);
        using var _ = world;
        var row = Rows(hud)[0];

        // Leaves 4 wood against a price of 5. The row was fetched before this and is clicked
        // without a step between, so the click itself has to check the store.
        world.Player.RemoveFromStore(world.Kind("wood"), 1);
        row.Click();

        Assert.Equal(4, world.Player.Store[world.Kind("wood")]);
        Assert.DoesNotContain(world.Scene.FindAll<DropObject>(), d => ((IDrop)d).Phase == DropPhase.Loose);
        Assert.Equal([false, false], Rows(hud).Select(r => r.IsAvailable));
    }

    [Fact]
    public void The_rows_follow_the_store_while_the_panel_is_open()
    {
        var (world, hud) = AtTheDoor(built: true, wood: 5);
        using var _ = world;

        // The store announces a removal before it makes it: the rows must show what is left.
        world.Player.RemoveFromStore(world.Kind("wood"), 1);
        world.Step();
        // ToList reads the availability now. A lazy query would run at the assertion, after the
        // wood is back, and see the later state.
        var afterRemoval = Rows(hud).Select(r => r.IsAvailable).ToList();
        world.Player.AddToStore(world.Kind("wood"));
        world.Step();

        Assert.Equal([false, false], afterRemoval);
        Assert.Equal([true, false], Rows(hud).Select(r => r.IsAvailable));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_panel_lets_the_character_move_and_the_end_of_the_attempt_closes_it_too(bool won)
    {
        var (world, hud) = AtTheDoor(built: true, wood: 5);
        using var _ = world;

        hud.CloseShop();
        // Taken before the panel is reopened below, since the second half of the test needs it
        // open again when the attempt ends.
        var closed = (((IHud)hud).IsShopOpen, world.Player.IsCanMove);
        hud.ShowShop(world.Scene.FindFirst<Stockade.Game.Shop.Shop>()!.Deals);
        world.Hub.GameStart();
        if (won)
            world.Hub.GameWin();
        else
            world.Hub.GameLose();

        Assert.Equal((false, true), closed);
        Assert.False(((IHud)hud).IsShopOpen);
        Assert.False(world.Scene.FindByPath("/HUD/Shop")!.ActiveSelf);
    }

    [Fact]
    public void The_door_of_an_unbuilt_shop_is_shut_and_building_it_opens_the_door()
    {
        var (world, hud) = AtTheDoor(built: false, wood: 5);
        using var _ = world;
        var door = world.Scene.FindByPath("/Market/Door")!.GetComponent<Collider>()!;
        // Both values are read before the payment. The character stands at the door with 5 wood,
        // yet the panel must be closed and the collider disabled.
        var shut = (((IHud)hud).IsShopOpen, door.Enabled);

        // Pays the shop directly with the single wood its one level needs, which completes the
        // building.
        world.Scene.FindFirst<Stockade.Game.Shop.Shop>()!.AddToStore(world.Kind("wood"));

        Assert.Equal((false, false), shut);
        Assert.True(door.Enabled);
    }
}
