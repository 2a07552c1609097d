/*
 * Drives the settings panel with hand-made menu input, one update per press, and checks its focus,
 * its message and the settings it leaves. The test class is built anew for each test, so each
 * starts with its own folder, store and freshly opened panel, the focus on Master volume. What
 * reached the disk is read by opening a second store on the same path. Helpers find rows by title,
 * so most tests do not depend on how many rows there are.
 */
using Raylib_cs;
using Stockade.Hosting.Menus;
using Stockade.Settings;

namespace Stockade.Host.Tests.Settings;

public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// Set before the constructor body runs, which needs it for the settings path.
    /// </summary>
    private readonly PlayFolder folder = new();
    private readonly RecordingLog log = new();
    private readonly SettingsStore store;
    private readonly SettingsPanel panel;

    public SettingsPanelTests()
    {
        store = SettingsStore.Open(SettingsPath, log);
        panel = new SettingsPanel(store, new Stockade.Controls.ControlsScreen(store));
        panel.Open();
    }

    public void Dispose() => folder.Dispose();

    private string SettingsPath => SettingsFile.BesideSave(folder.SavePath);

    private void Press(MenuInput input) => panel.Update(input);

    private void Keys(params KeyboardKey[] keys) => Press(new MenuInput { Keys = keys });

    /// <summary>Down the left column to Back, across to the keys' reset, then up to the row wanted.</summary>
    private void FocusKeyRow(string title)
    {
        // Back ends the left column and the keys' reset ends the right one, so Right from Back
        // lands on Default keys. Asked for that row itself, the last step presses nothing.
        PressUntil(new MenuInput { Down = true }, "Back");
        Press(new MenuInput { Right = true });
        PressUntil(new MenuInput { Up = true }, title);
    }

    /// <summary>Presses <paramref name="input"/> until row <paramref name="title"/> has the focus; a panel that never gets there fails the test.</summary>
    private void PressUntil(MenuInput input, string title)
    {
        for (var presses = 0; panel.Focused.Title != title; presses++)
        {
            // Checked before pressing, so a wrong title ends the test after 100 presses instead of
            // looping for ever.
            if (presses == 100)
                Assert.Fail($"the focus did not reach '{title}' in 100 presses; it is on '{panel.Focused.Title}'");
            Press(input);
        }
    }

    /// <summary>A click on row <paramref name="title"/> of a 1280 × 720 window, at a fraction of its width.</summary>
    private void Click(string title, float across)
    {
        // Worked out anew for each click, because the rows move when the interface scale changes.
        var rect = SettingsPanel.RowRect(MenuLayout.For(new Vector2(1280, 720), store.Current.InterfaceScale), SettingsPanel.RowIndex(title));
        var at = new Vector2(rect.X + rect.Width * across, rect.Y + rect.Height / 2);
        // Press and release come in two updates at the same point, as a real click spans frames.
        Press(new MenuInput { Pointer = at, PointerMoved = true, PointerPressed = true });
        Press(new MenuInput { Pointer = at, PointerReleased = true });
    }

    [Fact]
    public void A_key_bound_in_the_panel_is_kept_after_a_restart()
    {
        FocusKeyRow("Game speed");
        // Enter arrives together with the confirm it caused. The panel must not take it as the key
        // to bind, so it is still waiting afterwards.
        Press(new MenuInput { Confirm = true, Keys = [KeyboardKey.Enter] });
        var waiting = panel.Rebinding;
        Keys(KeyboardKey.G);

        // A new store knows only what was written to the file, as after a restart.
        var restarted = SettingsStore.Open(SettingsPath, log);

        Assert.Equal(KeyAction.GameSpeed, waiting);
        Assert.Null(panel.Rebinding);
        Assert.Equal("Game speed is now G", panel.Message);
        Assert.Equal(KeyboardKey.G, restarted.Current.Keys[KeyAction.GameSpeed]);
        // The log is shared by both stores, so neither may have reported anything while writing or
        // reading.
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_key_another_action_has_is_refused_with_a_line_saying_so_and_the_panel_waits_for_another()
    {
        FocusKeyRow("Game speed");
        Press(new MenuInput { Confirm = true });

        Keys(KeyboardKey.W);
        // Taken now, because the next key replaces the message.
        var refused = (panel.Message, panel.Rebinding);
        Keys(KeyboardKey.Enter);
        var menuKey = panel.Message;
        // While a key is awaited, Back ends only the wait: the old key stays and the panel remains
        // open.
        Press(new MenuInput { Back = true, Keys = [KeyboardKey.Escape] });

        Assert.Equal(("W is already the key for Move up; press another key, or give Move up another key first", KeyAction.GameSpeed),
            refused);
        Assert.Equal("Enter works the menus and cannot be bound; press another key", menuKey);
        Assert.Equal((null, "Game speed keeps Space"), (panel.Rebinding, panel.Message));
        Assert.True(panel.IsOpen);
        Assert.Equal(KeyBindings.Defaults, store.Current.Keys);
        // Refused keys change nothing, so no settings file has been written at all.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void The_default_keys_control_puts_every_key_back_and_says_so()
    {
        // Pause is moved off its default first, so that the reset has something to put back.
        store.Change(store.Current with { Keys = KeyBindings.Defaults.Bind(KeyAction.Pause, KeyboardKey.O, out _)! });
        FocusKeyRow("Default keys");

        Press(new MenuInput { Confirm = true });

        Assert.Equal(KeyBindings.Defaults, SettingsStore.Open(SettingsPath, log).Current.Keys);
        Assert.Equal("Every key is back to its default", panel.Message);
    }

    [Fact]
    public void Left_and_right_step_the_focused_setting_and_every_change_is_written_and_announced()
    {
        // Subscribed after the panel is open, so the list holds one entry for each change the
        // presses make.
        var announced = new List<float>();
        store.Changed += s => announced.Add(s.MasterVolume);

        Press(new MenuInput { Left = true });
        Press(new MenuInput { Left = true });
        Press(new MenuInput { Right = true });
        // Past the effects and the music volume to the fullscreen switch.
        Press(new MenuInput { Down = true });
        Press(new MenuInput { Down = true });
        Press(new MenuInput { Down = true });
        Press(new MenuInput { Confirm = true });

        // Left, Left, Right give 0.7, 0.6, 0.7. The fourth entry comes from the fullscreen switch,
        // which announces the settings with the volume unchanged. The floats are compared exactly,
        // so stepping down and up again must land on the same value.
        Assert.Equal([0.7f, 0.6f, 0.7f, 0.7f], announced);
        var written = SettingsStore.Open(SettingsPath, log).Current;
        Assert.Equal((0.7f, true), (written.MasterVolume, written.Fullscreen));
    }

    [Fact]
    public void A_click_on_a_stepped_rows_left_arrow_steps_it_down_and_elsewhere_on_the_row_up()
    {
        // At 0.62 of the width the click falls on the left arrow; 0.2, used below, is clear of it
        // and steps up. The second click is placed using the 0.9 scale the first one set.
        Click("Interface size", 0.62f);
        var afterTheArrow = store.Current.InterfaceScale;
        Click("Frame rate", 0.2f);

        Assert.Equal(0.9f, afterTheArrow);
        Assert.Equal(FrameRateChoice.VerticalSync, store.Current.FrameRate);
    }

    [Fact]
    public void Up_and_down_stay_in_a_column_and_go_round_its_ends_while_tab_goes_through_every_row()
    {
        // Up from the top row, Master volume, goes round to Back; Right crosses to Default keys,
        // the last row of all. Next goes round from there to Master volume, and Previous returns
        // the same way.
        Press(new MenuInput { Up = true });
        var roundTheTop = panel.Focused.Title;
        Press(new MenuInput { Right = true });
        var acrossFromBack = panel.Focused.Title;
        Press(new MenuInput { Next = true });
        var tabFromTheLast = panel.Focused.Title;
        Press(new MenuInput { Previous = true });

        Assert.Equal(("Back", "Default keys", "Master volume"), (roundTheTop, acrossFromBack, tabFromTheLast));
        Assert.Equal("Default keys", panel.Focused.Title);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_or_the_back_control_closes_the_panel(bool byKey)
    {
        if (byKey)
        {
            Press(new MenuInput { Back = true });
        }
        else
        {
            // One Up from the first row goes round to Back, which Confirm then works.
            Press(new MenuInput { Up = true });
            Press(new MenuInput { Confirm = true });
        }

        Assert.False(panel.IsOpen);
    }
}
