/*
 * Drives the controls screen with made-up menu input and checks its lines, its messages and the
 * settings it leaves behind. xUnit makes a new instance of the class for each test case, so each
 * one starts with its own folder, a store opened on the settings path beside that folder's save,
 * and a screen that is already open. Input goes in through Press or Click, and results are read
 * back from the screen or the store it shares. Where a test is about what reached the disk, it
 * opens a second store on the same path.
 */
using Raylib_cs;
using Stockade.Controls;
using Stockade.Hosting.Menus;
using Stockade.Settings;

namespace Stockade.Host.Tests.Controls;

public sealed class ControlsScreenTests : IDisposable
{
    private static readonly BindingSlot PauseButton = new(KeyAction.Pause, BindingDevice.Gamepad);

    private readonly PlayFolder folder = new();
    private readonly RecordingLog log = new();
    private readonly SettingsStore store;
    private readonly ControlsScreen screen;

    public ControlsScreenTests()
    {
        // Field initialisers have run by now, so the folder behind SettingsPath and the log both
        // exist.
        store = SettingsStore.Open(SettingsPath, log);
        screen = new ControlsScreen(store);
        screen.Open();
    }

    public void Dispose() => folder.Dispose();

    private string SettingsPath => SettingsFile.BesideSave(folder.SavePath);

    private void Press(MenuInput input) => screen.Update(input);

    /// <summary>The line of <paramref name="title"/> as the screen lists it now: keyboard, gamepad, mouse.</summary>
    private (string, string, string) Line(string title) =>
        screen.Lines.Single(l => l.Title == title) is var line ? (line.Keyboard.Text, line.Gamepad.Text, line.Mouse.Text) : default;

    /// <summary>A click on <paramref name="slot"/>'s cell in a 1280 × 720 window.</summary>
    private void Click(BindingSlot slot)
    {
        // The cell's place comes from ControlsScreen itself, so the click follows the layout and
        // the current interface scale instead of fixed pixels.
        var rect = ControlsScreen.PlaceRect(MenuLayout.For(new Vector2(1280, 720), store.Current.InterfaceScale), ControlsScreen.PlaceIndex(slot));
        var at = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // Press and release go in as two updates at the same point.
        Press(new MenuInput { Pointer = at, PointerMoved = true, PointerPressed = true });
        Press(new MenuInput { Pointer = at, PointerReleased = true });
    }

    [Fact]
    public void Every_action_is_listed_once_with_its_key_and_what_the_gamepad_and_the_mouse_do_for_it()
    {
        // Compares from the top and only as many lines as there are actions, so the order must
        // match KeyActions.All as well; lines further down are left out.
        var actions = screen.Lines.Take(KeyActions.All.Length).ToList();

        Assert.Equal(KeyActions.All.Select(a => a.Title()), actions.Select(l => l.Title));
        Assert.Equal(("W", "Left stick up", "Press and drag up"), Line("Move up"));
        Assert.Equal(("P", "Start", "-"), Line("Pause"));
        Assert.Equal(("F11", "-", "-"), Line("Fullscreen"));
        Assert.Equal(("Space", "Y", "Click the speed control"), Line("Game speed"));
        Assert.Equal(("Esc", "B", "-"), Line("Back (in play: pause)"));
    }

    [Fact]
    public void A_key_bound_in_the_settings_panel_shows_on_the_controls_screen()
    {
        var panel = new SettingsPanel(store, screen);
        panel.Open();
        // Steps the focus on to Game speed wherever the panel places it. The limit of 100 turns a
        // row that cannot be reached into a failure instead of an endless loop.
        for (var presses = 0; panel.Focused.Title != "Game speed"; presses++)
        {
            Assert.True(presses < 100, "the settings panel's focus did not reach Game speed");
            panel.Update(new MenuInput { Next = true });
        }

        panel.Update(new MenuInput { Confirm = true });
        // The confirm before this has set the panel waiting for a key, so G becomes the binding.
        // The screen was opened earlier and must show it without being reopened.
        panel.Update(new MenuInput { Keys = [KeyboardKey.G] });

        Assert.Equal(("G", "Y", "Click the speed control"), Line("Game speed"));
    }

    [Fact]
    public void A_button_bound_on_the_screen_shows_on_it_and_is_kept_after_a_restart()
    {
        Press(new MenuInput { Right = true });
        var focusedAcross = screen.FocusedBinding;
        // Confirm and the A button come in one update, so this A must only start the wait; the
        // prompt captured next shows that it was not taken as the answer.
        Press(new MenuInput { Confirm = true, Buttons = [GamepadButton.RightFaceDown] });
        var waiting = (screen.Rebinding, screen.Message);
        Press(new MenuInput { Buttons = [GamepadButton.LeftTrigger1] });

        Assert.Equal(PauseButton, focusedAcross);
        Assert.Equal((PauseButton, "Press a gamepad button for Pause (Esc or B keeps Start)"), waiting);
        Assert.Equal((null, "Pause is now Left bumper on the gamepad"), (screen.Rebinding, screen.Message));
        Assert.Equal(("P", "Left bumper", "-"), Line("Pause"));
        // A new store has to read the binding from the file, so this fails if it was changed only
        // in memory.
        Assert.Equal(GamepadButton.LeftTrigger1, SettingsStore.Open(SettingsPath, log).Current.Gamepad[KeyAction.Pause]);
        Assert.Empty(log.Messages);
    }

    public static TheoryData<string, string> RefusedWhileWaitingForAButton => new()
    {
        // what is pressed (a button by its name in the file, or a key), what the screen then says
        { "A", "A works the menus and cannot be bound; press another button" },
        { "PadDown", "Pad down works the menus and cannot be bound; press another button" },
        { "Y", "Y is already the button for Game speed; press another button, or give Game speed another button first" },
        // A key is not a button: the wait goes on as it was.
        { "the G key", "Press a gamepad button for Pause (Esc or B keeps Start)" },
    };

    [Theory]
    [MemberData(nameof(RefusedWhileWaitingForAButton))]
    public void A_press_that_cannot_be_the_button_is_refused_and_b_then_keeps_the_button_and_the_screen_open(string pressed, string refusal)
    {
        Click(PauseButton);

        // A name that Parse knows becomes a button press; "the G key" gives null and so becomes a
        // key press.
        Press(ButtonNames.Parse(pressed) is { } button ? new MenuInput { Buttons = [button] } : new MenuInput { Keys = [KeyboardKey.G] });
        var refused = (screen.Rebinding, screen.Message);
        // B arrives as Back and as a button together. It must end only the wait, neither closing
        // the screen nor being refused as a button to bind.
        Press(new MenuInput { Back = true, Buttons = [GamepadButton.RightFaceRight] });

        Assert.Equal((PauseButton, refusal), refused);
        Assert.Equal((null, "Pause keeps Start on the gamepad"), (screen.Rebinding, screen.Message));
        Assert.True(screen.IsOpen);
        Assert.Equal(GameSettings.Defaults, store.Current);
        // Neither a refused press nor a cancelled wait may write the settings file.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void Default_controls_puts_every_key_and_button_back()
    {
        // Moves Pause away from its default on both devices, so the reset has something to undo in
        // each.
        store.Change(store.Current with
        {
            Keys = KeyBindings.Defaults.Bind(KeyAction.Pause, KeyboardKey.O, out _)!,
            Gamepad = PadBindings.Defaults.Bind(KeyAction.Pause, GamepadButton.RightFaceLeft, out _)!,
        });
        Press(new MenuInput { Right = true });
        // FocusedBinding turns null once the focus leaves the binding cells, which at the foot of
        // this column means the item that restores the defaults.
        for (var presses = 0; screen.FocusedBinding is not null; presses++)
        {
            Assert.True(presses < 10, "the focus did not reach the foot of the gamepad's column");
            Press(new MenuInput { Down = true });
        }

        Press(new MenuInput { Confirm = true });

        Assert.Equal(("P", "Start", "-"), Line("Pause"));
        Assert.Equal("Every key and gamepad button is back to its default", screen.Message);
        Assert.Equal(GameSettings.Defaults, SettingsStore.Open(SettingsPath, log).Current);
    }
}
