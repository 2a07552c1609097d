/*
 * Plays the host's menus as a player would, by feeding them inputs, against an engine running the
 * shipped content with save and settings held in memory. The constructor puts the save at level 4
 * and loads the start scene; the first frame then moves on to the saved level, which is why most
 * tests run one frame before they open a menu. After that, Press alternates menu updates and
 * frames, and the tests compare scene, save, clock and open screens with what the player should
 * find.
 */
using Stockade.Engine.Services;
using Stockade.Game.Core;
using Stockade.Game.Save;
using Stockade.Hosting.Menus;
using Stockade.Hosting.Runs;
using Stockade.Settings;

namespace Stockade.Host.Tests;

/// <summary>
/// The ways into the levels the host's screens offer, on the shipped content: the title screen's
/// Continue and Levels, a won level played again, the pause menu's restart and its question.
/// </summary>
public sealed class TitleAndLevelsTests : IDisposable
{
    private static readonly MenuInput Confirm = new() { Confirm = true };
    private static readonly MenuInput Down = new() { Down = true };
    private static readonly MenuInput Left = new() { Left = true };

    private readonly GameEngine engine;
    private readonly HostMenus menus = new(SettingsStore.InMemory());

    public TitleAndLevelsTests()
    {
        var content = GameSession.LoadContent(new Cli.Options());
        engine = new GameEngine(content, seed: 1, new RecordingLog(), Platform.InMemory());
        // Must be set before the first frame runs, because that frame leaves the start scene for
        // the level the save names.
        Save.LastLevel = 4;
        Save.IsTutorialComplete = true;
        engine.LoadScene(content.Project.StartScene);
    }

    public void Dispose() => engine.Shutdown();

    private GameSave Save => engine.Services.Resolve<GameSave>();

    private Scene Scene => engine.ActiveScene!;

    private void Press(params MenuInput[] inputs)
    {
        // The menus get the input before the frame runs, so a scene change chosen in a menu has
        // taken effect by the time the next input is handled.
        foreach (var input in inputs)
        {
            menus.Update(engine, input);
            engine.RunFrame(0.02f);
        }
    }

    [Fact]
    public void The_title_screen_waits_for_the_saved_level_and_continue_goes_on_in_it_without_loading_it_again()
    {
        menus.OpenTitle(engine);
        // Confirm arrives here while the start scene is still active, before any frame, and must
        // not close the title screen.
        menus.Update(engine, Confirm);
        var atTheStart = (menus.Title.IsOpen, Scene.Name);
        engine.RunFrame(0.02f);
        var level = Scene;

        Press(Confirm);

        Assert.Equal((true, "Start"), atTheStart);
        Assert.Equal("Level 4", level.Name);
        // Comparing the instance, not the name, shows that Continue did not reload the level: a
        // reload would give another scene also called Level 4.
        Assert.Same(level, Scene);
        Assert.False(menus.Title.IsOpen);
        Assert.False(engine.Clock.Paused);
        Assert.Equal("Level 4: Frostfall", menus.Title.ContinueLine);
    }

    [Fact]
    public void A_won_level_chosen_on_the_levels_screen_is_played_again_and_winning_it_leaves_the_level_count_where_it_was()
    {
        engine.RunFrame(0.02f);
        menus.OpenTitle(engine);

        Press(Down, Confirm);
        var focusedFirst = menus.Levels.Focused.Number;
        // Focus starts on level 4, the saved one, so two steps left reach level 2.
        Press(Left, Left, Confirm);
        Scene.FindFirst<Game.Level.LevelController>()!.EnemyBaseDestroyed();
        engine.RunFrame(0.02f);

        Assert.Equal(4, focusedFirst);
        // The replay is noted apart from the progress: the win at level 2 leaves LastLevel at 4.
        Assert.Equal(("Level 2", 2, 4), (Scene.Name, Save.ReplayedLevel, Save.LastLevel));
        Assert.False(menus.AreOpen);
        Assert.NotNull(Save.BestTime(2));
    }

    [Fact]
    public void A_locked_level_cannot_be_played_from_the_levels_screen()
    {
        engine.RunFrame(0.02f);
        menus.OpenTitle(engine);
        var level = Scene;

        // Right moves the focus from 4 to the locked 5, which can be focused; the last Confirm
        // must then do nothing, leaving the screen open and the scene unchanged.
        Press(Down, Confirm, new MenuInput { Right = true }, Confirm);

        Assert.Equal(5, menus.Levels.Focused.Number);
        Assert.True(menus.Levels.IsOpen);
        Assert.Same(level, Scene);
    }

    [Theory]
    // whether the level holds progress, and whether the restart asked first
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Restart_in_the_pause_menu_asks_first_only_when_the_attempt_would_lose_progress(bool withProgress, bool asks)
    {
        // Six wood in the store before the level is entered is what counts as progress here; with
        // an empty store the restart goes ahead unasked.
        if (withProgress)
            Save.PlayerStore = [new GameSave.StoreData { DropName = "Wood", Count = 6 }];
        engine.RunFrame(0.02f);
        var before = Scene;
        menus.Pause.Open(engine);

        Press(Down, Confirm);
        var asked = menus.Confirm.IsOpen;
        // One input both moves to the answer that restarts and confirms it. Confirm without Right
        // would take the answer focused first, which cancels.
        if (asked)
            Press(new MenuInput { Right = true, Confirm = true });

        Assert.Equal(asks, asked);
        Assert.NotSame(before, Scene);
        Assert.Equal("Level 4", Scene.Name);
        Assert.Empty(Save.PlayerStore);
        Assert.False(menus.AreOpen);
        Assert.False(engine.Clock.Paused);
    }

    [Fact]
    public void A_restart_the_player_cancels_keeps_the_level_and_its_attempt()
    {
        Save.PlayerStore = [new GameSave.StoreData { DropName = "Wood", Count = 6 }];
        engine.RunFrame(0.02f);
        var before = Scene;
        menus.Pause.Open(engine);

        // The second Confirm answers the question without moving, so it takes the cancelling
        // choice and returns to the pause menu.
        Press(Down, Confirm, Confirm);

        Assert.Same(before, Scene);
        Assert.Equal(6, Save.PlayerStore.Single().Count);
        Assert.True(menus.Pause.IsOpen);
    }

    [Fact]
    public void The_window_going_away_under_the_title_screen_opens_no_pause_menu_and_the_game_stays_still()
    {
        menus.OpenTitle(engine);

        menus.PauseForAbsence(engine);

        Assert.False(menus.Pause.IsOpen);
        // The title screen already holds the clock still, and the call must not release it.
        Assert.True(engine.Clock.Paused);
    }
}
