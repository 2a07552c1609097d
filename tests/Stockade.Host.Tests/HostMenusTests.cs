/*
 * Checks how HostMenus shares one frame's input between the game, the pause menu and the screens
 * opened over it. Each test builds an engine and menus over settings held in memory, sends
 * MenuInput values through Update one at a time, and captures the state between updates in tuples,
 * since the next update changes it. The assertions then cover which screens are open, whether the
 * clock is paused and at what speed, and what Update returns, which is true when the game should
 * end.
 */
using Raylib_cs;
using Stockade.Game.Core;
using Stockade.Game.Speed;
using Stockade.Hosting.Menus;
using Stockade.Settings;
using Stockade.Tests.Shared;

namespace Stockade.Host.Tests;

public class HostMenusTests
{
    // A game panel with a way back, as the trade panel has.
    private static GameEngine EngineWithPanel(out List<string> closed)
    {
        var content = ContentFolder.Load(GameContent.Types, """{ "layers": ["Default"], "tags": [], "startScene": "Menu" }""",
        [
            ("scenes/Menu.json", """
                { "objects": [ { "name": "Screen", "components": { "Canvas": {} }, "children": [
                    { "name": "Close", "components": { "UIRect": {}, "Button": { "isCancel": true } } } ] } ] }
                """),
        ]);
        var engine = new GameEngine(content);
        engine.LoadScene("Menu");
        var button = engine.ActiveScene!.FindFirst<Engine.UI.Button>()!;
        var heard = new List<string>();
        // Hides the button when clicked, as a panel that closes would, so the next Back finds no
        // cancel button and goes on to the pause menu.
        button.OnClick += () =>
        {
            heard.Add("closed");
            button.SceneObject.SetActive(false);
        };
        // A lambda cannot capture an out parameter, so the handler fills a local list and the
        // caller gets that same list.
        closed = heard;
        return engine;
    }

    /// <summary>
    /// Hands out the store as well, for the tests that change bindings after the menus are built.
    /// </summary>
    private static HostMenus Menus(out SettingsStore settings)
    {
        settings = SettingsStore.InMemory();
        return new HostMenus(settings);
    }

    [Fact]
    public void Back_first_closes_a_game_panel_then_pauses_and_then_resumes_at_the_speed_the_game_ran_at()
    {
        var engine = EngineWithPanel(out var closed);
        var menus = Menus(out _);
        // A speed other than normal shows that pausing leaves TimeScale alone and resuming does
        // not reset it.
        engine.Clock.TimeScale = GameSpeed.Double;
        var back = new MenuInput { Back = true, Keys = [KeyboardKey.Escape] };

        menus.Update(engine, back);
        var afterTheFirst = (closed.Count, menus.Pause.IsOpen);
        menus.Update(engine, back);
        var afterTheSecond = (menus.Pause.IsOpen, engine.Clock.Paused, engine.Clock.TimeScale);
        menus.Update(engine, back);

        Assert.Equal((1, false), afterTheFirst);
        Assert.Equal((true, true, GameSpeed.Double), afterTheSecond);
        Assert.Equal((false, false, GameSpeed.Double), (menus.Pause.IsOpen, engine.Clock.Paused, engine.Clock.TimeScale));
    }

    [Theory]
    [InlineData("the pause key")]
    [InlineData("Start")]
    [InlineData("B")]
    public void The_pause_key_and_start_open_the_pause_menu_and_they_and_b_close_it(string how)
    {
        var engine = new GameEngine();
        var menus = Menus(out _);
        var input = how switch
        {
            "the pause key" => new MenuInput { Keys = [KeyboardKey.P] },
            "Start" => new MenuInput { Buttons = [GamepadButton.MiddleRight] },
            _ => new MenuInput { Back = true },
        };

        menus.Pause.Open(engine);
        menus.Update(engine, input);
        var closed = !menus.Pause.IsOpen;
        // The pause key and Start toggle, so the same input must open the menu again. B is not
        // sent twice, because Back in play opens the pause menu too and would hide the difference.
        if (how != "B")
            menus.Update(engine, input);

        Assert.True(closed);
        Assert.Equal(how != "B", menus.Pause.IsOpen);
    }

    [Fact]
    public void Settings_opened_from_the_pause_menu_go_back_to_it_and_the_game_stays_paused()
    {
        var engine = new GameEngine();
        var menus = Menus(out _);
        menus.Update(engine, new MenuInput { Keys = [KeyboardKey.P] });

        // Three steps down from Resume pass Restart level and Keep replay and stop on Settings.
        menus.Update(engine, new MenuInput { Down = true });
        menus.Update(engine, new MenuInput { Down = true });
        menus.Update(engine, new MenuInput { Down = true });
        menus.Update(engine, new MenuInput { Confirm = true });
        var opened = (menus.Settings.IsOpen, menus.Pause.IsOpen);
        menus.Update(engine, new MenuInput { Back = true });

        Assert.Equal((true, true), opened);
        Assert.Equal((false, true, true), (menus.Settings.IsOpen, menus.Pause.IsOpen, engine.Clock.Paused));
    }

    [Fact]
    public void The_speed_key_switches_the_speed_in_play_as_bound_and_does_nothing_in_a_menu()
    {
        var engine = new GameEngine();
        var menus = Menus(out var settings);
        settings.Change(settings.Current with { Keys = KeyBindings.Defaults.Bind(KeyAction.GameSpeed, KeyboardKey.G, out _)! });

        // Space was the key before the change, so it must now leave the speed at normal.
        menus.Update(engine, new MenuInput { Keys = [KeyboardKey.Space] });
        var theOldKey = engine.Clock.TimeScale;
        menus.Update(engine, new MenuInput { Keys = [KeyboardKey.G] });
        var inPlay = engine.Clock.TimeScale;
        menus.Pause.Open(engine);
        // The same key with the pause menu open must not switch again, so the speed stays at
        // double.
        menus.Update(engine, new MenuInput { Keys = [KeyboardKey.G] });

        Assert.Equal((GameSpeed.Normal, GameSpeed.Double), (theOldKey, inPlay));
        Assert.Equal(GameSpeed.Double, engine.Clock.TimeScale);
    }

    [Theory]
    // what the player answers the question with, and whether the game then ends
    [InlineData("Back", false)]
    [InlineData("Cancel", false)]
    [InlineData("Quit", true)]
    public void Quit_in_the_pause_menu_asks_first_and_ends_the_game_only_when_the_player_says_so(string answer, bool ends)
    {
        var engine = new GameEngine();
        var menus = Menus(out _);
        menus.Pause.Open(engine);

        // Up from the first item wraps round to the last one, Quit.
        var quitAtOnce = menus.Update(engine, new MenuInput { Up = true });
        var quitOnChoosing = menus.Update(engine, new MenuInput { Confirm = true });
        var asked = menus.Confirm.IsOpen;
        // The question opens with the focus on Cancel, so a plain confirm declines. For Quit,
        // Right and Confirm share one input, which works only because the move is applied before
        // the confirm.
        var quit = menus.Update(engine, answer switch
        {
            "Back" => new MenuInput { Back = true },
            "Cancel" => new MenuInput { Confirm = true },
            _ => new MenuInput { Right = true, Confirm = true },
        });

        Assert.Equal((false, false, true), (quitAtOnce, quitOnChoosing, asked));
        // The question closes whatever the answer, and the pause menu stays open under it even
        // when the game ends.
        Assert.Equal((ends, false, true), (quit, menus.Confirm.IsOpen, menus.Pause.IsOpen));
    }

    [Theory]
    [InlineData("pause menu")]
    [InlineData("settings")]
    public void Back_closes_only_the_top_screen_and_leaves_what_it_was_opened_from(string from)
    {
        var down = new MenuInput { Down = true };
        MenuInput[] presses = from == "pause menu"
            // Resume, Restart level, Keep replay, Settings, Controls.
            ? [down, down, down, down, new MenuInput { Confirm = true }]
            // Settings, then up from Master volume round to Back and on to Controls.
            : [down, down, down, new MenuInput { Confirm = true }, new MenuInput { Up = true }, new MenuInput { Up = true },
                new MenuInput { Confirm = true }];
        var engine = new GameEngine();
        var menus = Menus(out _);
        menus.Update(engine, new MenuInput { Keys = [KeyboardKey.P] });
        foreach (var press in presses)
            menus.Update(engine, press);
        var opened = (menus.Controls.IsOpen, menus.Settings.IsOpen, menus.Pause.IsOpen);
        var back = new MenuInput { Back = true, Keys = [KeyboardKey.Escape] };

        // Each Back may close one screen only. From the settings the order is controls, then
        // settings, with the pause menu left open; from the pause menu it is controls, then the
        // pause menu itself, which resumes the game.
        menus.Update(engine, back);
        var afterOne = (menus.Controls.IsOpen, menus.Settings.IsOpen, menus.Pause.IsOpen);
        menus.Update(engine, back);

        var inSettings = from == "settings";
        Assert.Equal((true, inSettings, true), opened);
        Assert.Equal((false, inSettings, true), afterOne);
        Assert.Equal((false, false, inSettings), (menus.Controls.IsOpen, menus.Settings.IsOpen, menus.Pause.IsOpen));
        Assert.Equal(inSettings, engine.Clock.Paused);
    }

    [Fact]
    public void The_pause_and_speed_buttons_work_as_bound_and_not_as_they_were()
    {
        var engine = new GameEngine();
        var menus = Menus(out var settings);
        // The binds are chained, each working on the result of the one before, so the store
        // changes once with both in place.
        var rebound = PadBindings.Defaults.Bind(KeyAction.Pause, GamepadButton.RightFaceLeft, out _)!
            .Bind(KeyAction.GameSpeed, GamepadButton.LeftTrigger1, out _)!;
        settings.Change(settings.Current with { Gamepad = rebound });

        // Start and Y, the default buttons for Pause and Game speed, are pressed together; neither
        // may do anything once rebound.
        menus.Update(engine, new MenuInput { Buttons = [GamepadButton.MiddleRight, GamepadButton.RightFaceUp] });
        var theOldButtons = (menus.Pause.IsOpen, engine.Clock.TimeScale);
        menus.Update(engine, new MenuInput { Buttons = [GamepadButton.LeftTrigger1] });
        var speed = engine.Clock.TimeScale;
        menus.Update(engine, new MenuInput { Buttons = [GamepadButton.RightFaceLeft] });

        Assert.Equal((false, GameSpeed.Normal), theOldButtons);
        Assert.Equal(GameSpeed.Double, speed);
        Assert.True(menus.Pause.IsOpen);
    }

    [Fact]
    public void While_the_controls_screen_waits_for_a_button_the_pause_button_is_a_press_to_bind_and_pauses_nothing()
    {
        var engine = new GameEngine();
        var menus = Menus(out var settings);
        menus.Pause.Open(engine);
        menus.Controls.Open();
        // Across to the gamepad's column (Pause), then down past Screenshot to Game speed.
        foreach (var press in new[] { new MenuInput { Right = true }, new MenuInput { Down = true }, new MenuInput { Down = true } })
            menus.Update(engine, press);
        // Confirm on the Game speed cell starts the wait for a button, which AreWaitingForInput
        // must report too.
        menus.Update(engine, new MenuInput { Confirm = true });
        var waiting = (menus.Controls.Rebinding, menus.AreWaitingForInput);

        // Start would normally close the pause menu. During the wait it goes to the controls
        // screen instead, which refuses it because Pause already has it.
        menus.Update(engine, new MenuInput { Buttons = [GamepadButton.MiddleRight] });

        Assert.Equal((new BindingSlot(KeyAction.GameSpeed, BindingDevice.Gamepad), true), waiting);
        Assert.StartsWith("Start is already the button for Pause", menus.Controls.Message);
        Assert.Equal((true, true, true), (menus.Controls.IsOpen, menus.Pause.IsOpen, engine.Clock.Paused));
        Assert.Equal(PadBindings.Defaults, settings.Current.Gamepad);
    }

    [Theory]
    // what the player types after clearing the suggested name, and the name the replay is kept under
    [InlineData("my run", "my-run")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("CON:", "CON")]
    [InlineData("", "Level-2-20270103-1200")]
    public void Keep_replay_asks_for_a_name_and_keeps_only_the_characters_a_file_name_in_the_replays_folder_may_hold(string typed, string kept)
    {
        var engine = new GameEngine();
        var menus = Menus(out _);
        var asked = new List<string>();
        // The keeper receives the cleaned name, and the text it returns becomes the menus' notice.
        menus.ReplayKeeper = name =>
        {
            asked.Add(name);
            return "kept";
        };
        menus.Pause.Open(engine);

        menus.Update(engine, new MenuInput { Down = true });
        menus.Update(engine, new MenuInput { Down = true });
        menus.Update(engine, new MenuInput { Confirm = true });
        var (opened, suggested) = (menus.KeepReplay.IsOpen, menus.KeepReplay.Name);
        // Opens the dialog again with a known name, because the suggestion captured above is not
        // fixed. The last row expects this name to be kept, with its space turned into a hyphen.
        menus.KeepReplay.Open("Level 2-20270103-1200");
        // MaxLength backspaces are enough to clear a name of whatever length the dialog can hold.
        var clear = Enumerable.Repeat(new MenuInput { Keys = [KeyboardKey.Backspace] }, KeepReplayDialog.MaxLength);
        foreach (var input in clear)
            menus.Update(engine, input);
        menus.Update(engine, new MenuInput { Typed = typed.ToCharArray() });
        menus.Update(engine, new MenuInput { Confirm = true });

        Assert.True(opened);
        Assert.StartsWith("run-", suggested);
        // One call with the cleaned name: a space becomes a hyphen, while dots, slashes and the
        // colon are dropped, so a typed path cannot lead out of the replays folder.
        Assert.Equal([kept], asked);
        Assert.Equal(("kept", true), (menus.Notice, menus.Pause.IsOpen));
    }

    [Fact]
    public void Back_lets_the_replay_be_without_keeping_it()
    {
        var engine = new GameEngine();
        var menus = Menus(out _);
        var kept = 0;
        // Counts its calls, so a count still at zero proves that the replay was not kept.
        menus.ReplayKeeper = _ => $"{++kept}";
        menus.Pause.Open(engine);
        menus.KeepReplay.Open("a-name");

        // Typing first shows that Back also drops a name already edited.
        menus.Update(engine, new MenuInput { Typed = ['x'] });
        menus.Update(engine, new MenuInput { Back = true });

        Assert.Equal((0, false, true), (kept, menus.KeepReplay.IsOpen, menus.Pause.IsOpen));
    }

    [Fact]
    public void Content_without_a_campaign_opens_no_title_screen_that_could_never_be_left()
    {
        // This content has a start scene but no campaign, so OpenTitle must leave the screen
        // closed and the clock running.
        var engine = EngineWithPanel(out _);
        var menus = Menus(out _);

        menus.OpenTitle(engine);

        Assert.False(menus.Title.IsOpen);
        Assert.False(engine.Clock.Paused);
    }
}
