using Raylib_cs;
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Controls;
using Stockade.Hosting.Menus;

namespace Stockade.Settings;

/// <summary>
/// The settings panel, the host's own, drawn over the scene: the volumes, fullscreen, the
/// interface's size, the frame pacing, the frame-rate counter, the keys and a way to the controls
/// screen. The mouse clicks a row (a stepped row's left arrow steps it down, the rest of it up);
/// the arrow keys and the gamepad's pad move up and down a column and step the focused row left
/// and right (on a row with nothing to step, left and right cross to the other column); Tab goes
/// through every row; Enter or A presses; Esc or B goes back. Pressing a key row waits for the key
/// to bind (<see cref="Rebinder"/>). Every change is written at once (<see cref="SettingsStore.Change"/>).
/// </summary>
internal sealed partial class SettingsPanel(SettingsStore store, ControlsScreen controls) : ISettingsMenu
{
    private static readonly IReadOnlyList<SettingsRow> Rows = SettingsRow.All;
    private static readonly FocusGrid Grid = new([.. Rows.Select(r => new GridPlace(r.Column, r.Slot))]);

    private readonly Rebinder rebinder = new(store);
    private int focused;

    public bool IsOpen { get; private set; }

    /// <summary>The row the keys act on.</summary>
    public SettingsRow Focused => Rows[focused];

    /// <summary>The action whose key the panel is waiting for, or null.</summary>
    public KeyAction? Rebinding => rebinder.Waiting?.Action;

    /// <summary>The line at the panel's foot: what the last press did, or why it did nothing.</summary>
    public string? Message => rebinder.Message;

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

    /// <summary>Handles this frame's input; it is all the panel's while it is open.</summary>
    public void Update(MenuInput input)
    {
        if (!IsOpen)
            return;
        if (rebinder.Update(input))
            return;
        if (input.Back)
        {
            Close();
            return;
        }
        var layout = Layout(input.Window);
        for (var i = 0; i < Rows.Count; i++)
        {
            var rect = RowRect(layout, i);
            if (!rect.Contains(input.Pointer))
                continue;
            if (input.PointerMoved || input.PointerPressed)
                focused = i;
            if (input.PointerReleased)
            {
                focused = i;
                Press(i, OnDownArrow(layout, rect, input.Pointer) ? -1 : 1);
                return;
            }
        }
        if (input.Up || input.Down)
            focused = Grid.Vertical(focused, input.Down ? 1 : -1);
        if (input.Next || input.Previous)
            focused = Grid.Step(focused, input.Next ? 1 : -1);
        if (input.Left || input.Right)
        {
            if (Focused.Kind is RowKind.Stepped or RowKind.Switch)
                Change(Focused.Step(store.Current, input.Right ? 1 : -1));
            else
                focused = Grid.Across(focused, input.Right ? 1 : -1);
        }
        if (input.Confirm)
            Press(focused, 1);
    }

    private void Press(int row, int by)
    {
        var pressed = Rows[row];
        switch (pressed.Kind)
        {
            case RowKind.Stepped or RowKind.Switch:
                Change(pressed.Step(store.Current, by));
                break;
            case RowKind.Key:
                rebinder.Begin(new BindingSlot(pressed.Action, BindingDevice.Keyboard));
                break;
            case RowKind.Command:
                Run(pressed.Command);
                break;
        }
    }

    private void Run(SettingsCommand command)
    {
        switch (command)
        {
            case SettingsCommand.Back:
                Close();
                break;
            case SettingsCommand.OpenControls:
                // Over the panel, which stays open under it for Back to come back to.
                controls.Open();
                break;
            case SettingsCommand.DefaultKeys:
                Change(store.Current with { Keys = KeyBindings.Defaults });
                rebinder.Say("Every key is back to its default");
                break;
        }
    }

    private void Change(GameSettings settings) => store.Change(settings);

    // The panel in reference units about the window's centre: a card with a title, two columns of
    // rows, and a line for messages and one of hints at its foot. It fits a 1280 × 720 reference
    // at the largest interface size.
    private const float CardWidth = 980;
    private const float CardHeight = 580;
    private const float RowsTop = 104;
    private const float RowStep = 46;
    private const float RowHeight = 40;
    private const float ColumnWidth = 440;
    private const float ColumnOffset = 480;
    private const float ValueWidth = 190;
    private const float ArrowWidth = 40;

    private MenuLayout Layout(Vector2 window) => MenuLayout.For(window, store.Current.InterfaceScale);

    private static RectF CardRect(MenuLayout layout) => layout.FromCentre(-CardWidth / 2, -CardHeight / 2, CardWidth, CardHeight);

    /// <summary>Row <paramref name="index"/>'s rectangle in window pixels.</summary>
    internal static RectF RowRect(MenuLayout layout, int index)
    {
        var row = Rows[index];
        var x = -CardWidth / 2 + 30 + row.Column * ColumnOffset;
        var y = -CardHeight / 2 + RowsTop + row.Slot * RowStep;
        return layout.FromCentre(x, y, ColumnWidth, RowHeight);
    }

    /// <summary>Where a row shows its value: its right-hand part.</summary>
    private static RectF ValueRect(MenuLayout layout, RectF row) =>
        new(row.X + row.Width - ValueWidth * layout.Scale, row.Y, ValueWidth * layout.Scale, row.Height);

    private bool OnDownArrow(MenuLayout layout, RectF row, Vector2 pointer)
    {
        var value = ValueRect(layout, row);
        return Focused.Kind == RowKind.Stepped && pointer.X >= value.X && pointer.X < value.X + ArrowWidth * layout.Scale;
    }

    /// <summary>The row whose title is <paramref name="title"/>, for tests and scripted checks.</summary>
    internal static int RowIndex(string title)
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            if (Rows[i].Title == title)
                return i;
        }
        throw new ArgumentException($"the settings panel has no row '{title}'", nameof(title));
    }
}
