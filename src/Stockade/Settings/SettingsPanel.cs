using Raylib_cs;
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Hosting.Menus;

namespace Stockade.Settings;

/// <summary>
/// The settings panel, the host's own, drawn over the scene: the volumes, fullscreen, the
/// interface's size, the frame pacing, the frame-rate counter and the keys. The mouse clicks a row
/// (a stepped row's left arrow steps it down, the rest of it up); the arrow keys and the gamepad's
/// pad move up and down a column and step the focused row left and right (on a row with nothing to
/// step, left and right cross to the other column); Tab goes through every row; Enter or A presses;
/// Esc or B goes back. Pressing a key row waits for the key to bind: a key that works the menus or
/// that another action has is refused with a line saying so, and Esc or B leaves the key as it was.
/// Every change is written at once (<see cref="SettingsStore.Change"/>).
/// </summary>
internal sealed partial class SettingsPanel(SettingsStore store) : ISettingsMenu
{
    private static readonly IReadOnlyList<SettingsRow> Rows = SettingsRow.All;

    private int focused;

    public bool IsOpen { get; private set; }

    /// <summary>The row the keys act on.</summary>
    public SettingsRow Focused => Rows[focused];

    /// <summary>The action whose key the panel is waiting for, or null.</summary>
    public KeyAction? Rebinding { get; private set; }

    /// <summary>The line at the panel's foot: what the last press did, or why it did nothing.</summary>
    public string? Message { get; private set; }

    public void Open()
    {
        IsOpen = true;
        focused = 0;
        Rebinding = null;
        Message = null;
    }

    public void Close()
    {
        IsOpen = false;
        Rebinding = null;
    }

    /// <summary>Handles this frame's input; it is all the panel's while it is open.</summary>
    public void Update(MenuInput input)
    {
        if (!IsOpen)
            return;
        if (Rebinding is { } action)
        {
            WaitForKey(action, input);
            return;
        }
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
            focused = WithinColumn(input.Down ? 1 : -1);
        if (input.Next || input.Previous)
            focused = (focused + (input.Next ? 1 : Rows.Count - 1)) % Rows.Count;
        if (input.Left || input.Right)
        {
            if (Focused.Kind is RowKind.Stepped or RowKind.Switch)
                Change(Focused.Step(store.Current, input.Right ? 1 : -1));
            else
                focused = AcrossColumns();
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
                Rebinding = pressed.Action;
                Message = $"Press a key for {pressed.Title} (Esc or B keeps {KeyNames.Display(store.Current.Keys[pressed.Action])})";
                break;
            case RowKind.Command when pressed.Column == 0:
                Close();
                break;
            case RowKind.Command:
                Change(store.Current with { Keys = KeyBindings.Defaults });
                Message = "Every key is back to its default";
                break;
        }
    }

    private void WaitForKey(KeyAction action, MenuInput input)
    {
        if (input.Back || input.PointerPressed)
        {
            Rebinding = null;
            Message = $"{action.Title()} keeps {KeyNames.Display(store.Current.Keys[action])}";
            return;
        }
        foreach (var key in input.Keys)
        {
            if (store.Current.Keys.Bind(action, key, out var refusal) is not { } keys)
            {
                Message = char.ToUpperInvariant(refusal![0]) + refusal[1..];
                continue;
            }
            Change(store.Current with { Keys = keys });
            Rebinding = null;
            Message = $"{action.Title()} is now {KeyNames.Display(key)}";
            return;
        }
    }

    private void Change(GameSettings settings) => store.Change(settings);

    /// <summary>The row above or below in the focused row's column, round at its ends.</summary>
    private int WithinColumn(int by)
    {
        var column = Rows.Where(r => r.Column == Focused.Column).OrderBy(r => r.Slot).ToList();
        var at = column.IndexOf(Focused);
        return IndexOf(column[(at + by + column.Count) % column.Count]);
    }

    /// <summary>The row of the other column nearest the focused one's height.</summary>
    private int AcrossColumns()
    {
        var slot = Focused.Slot;
        var other = Rows.Where(r => r.Column != Focused.Column).MinBy(r => Math.Abs(r.Slot - slot))!;
        return IndexOf(other);
    }

    private static int IndexOf(SettingsRow row)
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            if (ReferenceEquals(Rows[i], row))
                return i;
        }
        return 0;
    }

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
