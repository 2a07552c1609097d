using Stockade.Engine.UI;
using Stockade.Hosting.Menus;
using Stockade.Settings;

namespace Stockade.Controls;

/// <summary>
/// The controls screen, the host's own, drawn over the scene: every action with its key, its
/// gamepad button or stick and what the mouse does for it, then the controls that work the menus,
/// which cannot be bound. A key or button listed can be rebound from here as in the settings panel
/// (<see cref="Rebinder"/>): the mouse clicks it; the arrow keys or the pad move between the
/// keyboard's and the gamepad's column; Tab goes through every binding; Enter or A presses; Esc or
/// B goes back, closing this screen only. <b>Default controls</b> puts every key and button back.
/// </summary>
internal sealed partial class ControlsScreen(SettingsStore store)
{
    private static readonly IReadOnlyList<Place> Places = BuildPlaces();
    private static readonly FocusGrid Grid = new([.. Places.Select(p => p.Grid)]);

    private readonly Rebinder rebinder = new(store);
    private int focused;

    public bool IsOpen { get; private set; }

    /// <summary>The binding the screen is waiting for a key or button for, or null.</summary>
    public BindingSlot? Rebinding => rebinder.Waiting;

    /// <summary>The line at the screen's foot: what the last press did, or why it did nothing.</summary>
    public string? Message => rebinder.Message;

    /// <summary>Where the focus is on the screen, counted from the first binding.</summary>
    public int FocusedPlace => focused;

    /// <summary>The binding Enter or A would rebind, or null on the commands at the foot.</summary>
    public BindingSlot? FocusedBinding => Places[focused].Binding;

    /// <summary>What the screen lists with the settings as they are now: the actions, then the fixed controls.</summary>
    public IReadOnlyList<ControlLine> Lines => [.. ControlsList.Actions(store.Current), .. ControlsList.Fixed];

    public void Open()
    {
        IsOpen = true;
        focused = 0;
        rebinder.Reset();
    }

    public void Close()
    {
        IsOpen = false;
        rebinder.Reset();
    }

    /// <summary>Handles this frame's input; it is all the screen's while it is open.</summary>
    public void Update(MenuInput input)
    {
        if (!IsOpen || rebinder.Update(input))
            return;
        if (input.Back)
        {
            Close();
            return;
        }
        var layout = Layout(input.Window);
        if (PointerFocus.Take(input, Places.Count, i => PlaceRect(layout, i), ref focused) is var released and >= 0)
        {
            focused = released;
            Press(released);
            return;
        }
        if (input.Up || input.Down)
            focused = Grid.Vertical(focused, input.Down ? 1 : -1);
        if (input.Left || input.Right)
            focused = Grid.Across(focused, input.Right ? 1 : -1);
        if (input.Next || input.Previous)
            focused = Grid.Step(focused, input.Next ? 1 : -1);
        if (input.Confirm)
            Press(focused);
    }

    private void Press(int index)
    {
        var place = Places[index];
        if (place.Binding is { } slot)
        {
            rebinder.Begin(slot);
        }
        else if (place.Command == Command.Back)
        {
            Close();
        }
        else
        {
            store.Change(store.Current with { Keys = KeyBindings.Defaults, Gamepad = PadBindings.Defaults });
            rebinder.Say("Every key and gamepad button is back to its default");
        }
    }

    private enum Command
    {
        Rebind,
        Back,
        Defaults,
    }

    /// <summary>Where the focus can be: a binding in the keyboard's or the gamepad's column, or a command at the foot.</summary>
    private sealed record Place(GridPlace Grid, Command Command, BindingSlot? Binding = null);

    private static Place[] BuildPlaces()
    {
        var places = ControlsList.Slots
            .Select(slot => new Place(new GridPlace((int)slot.Device, (int)slot.Action), Command.Rebind, slot))
            .ToList();
        var foot = KeyActions.All.Length;
        places.Add(new Place(new GridPlace((int)BindingDevice.Keyboard, foot), Command.Back));
        places.Add(new Place(new GridPlace((int)BindingDevice.Gamepad, foot), Command.Defaults));
        return [.. places];
    }

    // The screen in reference units about the window's centre: a card with a title, a table of
    // four columns (what is done, the keyboard, the gamepad, the mouse) with the actions' lines and
    // then the fixed ones, the two commands, and a line for messages and one of hints at its foot.
    // It fits a 1280 × 720 reference at the largest interface size.
    private const float CardWidth = 1040;
    private const float CardHeight = 596;
    private const float HeaderHeight = 56;
    private const float CaptionsTop = 62;
    private const float ActionsTop = 92;
    private const float FixedCaptionTop = 344;
    private const float FixedTop = 372;
    private const float LineStep = 31;
    private const float LineHeight = 28;
    private const float ButtonsTop = 504;
    private const float ButtonHeight = 40;
    private const float MessageTop = 548;
    private const float HintsTop = 572;

    /// <summary>The columns' left edges and widths from the card's left edge: what is done, keyboard, gamepad, mouse.</summary>
    private static readonly (float X, float Width)[] Columns = [(24, 272), (304, 220), (532, 190), (730, 286)];

    private MenuLayout Layout(Vector2 window) => MenuLayout.For(window, store.Current.InterfaceScale);

    private static RectF CardRect(MenuLayout layout) => layout.FromCentre(-CardWidth / 2, -CardHeight / 2, CardWidth, CardHeight);

    /// <summary>Column <paramref name="column"/> of line <paramref name="line"/> (the actions' lines, then the fixed ones) in window pixels.</summary>
    private static RectF CellRect(MenuLayout layout, int line, int column)
    {
        var actions = KeyActions.All.Length;
        var top = line < actions ? ActionsTop + line * LineStep : FixedTop + (line - actions) * LineStep;
        return layout.FromCentre(-CardWidth / 2 + Columns[column].X, -CardHeight / 2 + top, Columns[column].Width, LineHeight);
    }

    /// <summary>Place <paramref name="index"/>'s rectangle in window pixels: a binding's cell, or a command's button.</summary>
    internal static RectF PlaceRect(MenuLayout layout, int index)
    {
        var place = Places[index];
        var column = place.Grid.Column + 1;
        if (place.Binding is { } slot)
            return CellRect(layout, (int)slot.Action, column);
        return layout.FromCentre(-CardWidth / 2 + Columns[column].X, -CardHeight / 2 + ButtonsTop, Columns[column].Width, ButtonHeight);
    }

    /// <summary>The place of <paramref name="slot"/>, for tests and scripted checks.</summary>
    internal static int PlaceIndex(BindingSlot slot)
    {
        for (var i = 0; i < Places.Count; i++)
        {
            if (Places[i].Binding == slot)
                return i;
        }
        throw new ArgumentException($"the controls screen does not rebind {slot}", nameof(slot));
    }
}
