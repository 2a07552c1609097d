/*
 * Plays two frames of the autoplayer against a fake game: the first settles the errand, the second
 * finds the shop's panel open and must click the right row.
 */
using Stockade.Autoplay.Tests.Fakes;

namespace Stockade.Autoplay.Tests;

/// <summary>The autoplayer at the shop's panel.</summary>
public sealed class TradingTests
{
    private static readonly FakeKind Wood = new("Wood");
    private static readonly FakeKind Stone = new("Stone");
    private static readonly FakeKind Gold = new("Gold");

    [Fact]
    public void In_the_open_panel_the_row_whose_deal_gives_what_the_errand_is_for_is_clicked_wherever_it_stands()
    {
        // Stone comes first in the shop but second in the panel, so picking the row by the deal's
        // index would click the wrong one.
        var forStone = new FakeDeal(new(Wood, 5), new(Stone, 3));
        var forWood = new FakeDeal(new(Gold, 1), new(Wood, 3));
        var character = new FakeCharacter(Vector3.Zero);
        // Pays the wood deal's price of 1 gold, which makes buying possible at once.
        character.Carrying[Gold] = 1;
        var hud = new FakeHud();
        var level = new FakeLevel();
        level.Parts.AddRange([character, new FakeFlow(), hud, new FakeSite("Hut", new Vector3(0, 0, 10), new DropAmount(Wood, 3)),
            new FakeShop(new Vector3(-6, 0, 0), forStone, forWood)]);
        var game = new FakeGame(level);
        var autoplayer = new Autoplayer(1, Autoplayer.LevelTimeLimit, TextWriter.Null);
        var stick = new FakeStick();
        autoplayer.BeforeFrame(game, stick);
        Assert.Equal("buying Wood for Hut", autoplayer.Doing);

        // The panel lists the rows in another order than the shop's deals.
        var rowForWood = new FakeRow(forWood);
        var rowForStone = new FakeRow(forStone);
        hud.Rows.AddRange([rowForWood, rowForStone]);
        hud.IsShopOpen = true;
        game.Time = 1;
        autoplayer.BeforeFrame(game, stick);

        // One click on the wood row, none on the other row or on the close button.
        Assert.Equal((1, 0, 0), (rowForWood.Clicks, rowForStone.Clicks, hud.CloseShop.Clicks));
    }
}
