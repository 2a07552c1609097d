/*
 * Loads shipped levels in a full engine and checks which drop kinds the legend names, how its
 * control opens and closes it, and when it folds by itself. Legend does the shared set-up: it
 * loads the level, starts play and returns the component, with a new engine for each call so that
 * no state carries over.
 */
using Stockade.Game.Counters;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Counters;

public class DropLegendTests
{
    private static DropLegend Legend(string level)
    {
        var engine = new GameEngine(GameContent.Load(GameFixture.ShippedContentDirectory), seed: 3, log: new RecordingLog());
        engine.LoadScene(level);
        engine.Run(0.1f);
        // The legend is part of the HUD shown while the level is played.
        engine.ActiveScene!.FindFirst<Stockade.Game.Level.UpgradeController>()!.StartLevel();
        engine.Run(0.1f);
        // Searches inactive objects too, so the legend is found whether or not its object is
        // showing.
        return engine.ActiveScene!.FindFirst<DropLegend>(includeInactive: true)!;
    }

    [Theory]
    [InlineData("Level 1", "Wood Stone Crystal")]
    // Planks come only out of the sawmill, and the sites ask for them.
    [InlineData("Level 4", "Wood Stone Crystal Plank")]
    // Ore is only mined and only smelted; iron only made.
    [InlineData("Level 7", "Wood Stone Crystal Ore Iron")]
    public void The_legend_names_every_kind_the_level_deals_in_and_only_those(string level, string kinds)
    {
        var legend = Legend(level);

        // Joining the names checks their order as well as their presence.
        Assert.Equal(kinds, string.Join(" ", legend.Kinds.Select(k => k.Name)));
    }

    [Fact]
    public void Its_control_closes_and_opens_it_and_says_which_it_will_do()
    {
        var legend = Legend("Level 2");
        var label = legend.Scene.FindByPath("/HUD/Game Panel/Legend Button/Label")!.GetComponent<Stockade.Engine.UI.TextLabel>()!;
        Assert.True(legend.IsOpen);
        Assert.Equal("Hide legend", label.Text);

        legend.Toggle();

        Assert.False(legend.IsOpen);
        Assert.Equal("Legend", label.Text);
    }

    [Fact]
    public void It_folds_away_by_itself_when_the_first_wave_starts_and_stays_as_the_player_leaves_it_later()
    {
        var legend = Legend("Level 2");
        // Taken from the legend's own engine, whose waves it follows.
        var hub = legend.Scene.Engine.Content.GetAsset<GameVaultManager>("core/game-vault");

        hub.StartNewWave(1);
        var afterFirst = legend.IsOpen;
        // Opens it again, so that a second automatic folding would show.
        legend.Toggle();
        hub.StartNewWave(2);

        Assert.False(afterFirst);
        Assert.True(legend.IsOpen);
    }
}
