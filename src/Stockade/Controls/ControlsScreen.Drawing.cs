/*
 * Paints the open controls screen from back to front: shade, card, header, the table's lines, the
 * two commands, the focus outline, then the message and hints. Draw handles no input; focus, the
 * waiting binding and the message are read as Update left them. CellRect and PlaceRect give the
 * rectangles, and Update tests the pointer against PlaceRect too, so what is drawn and what can be
 * clicked stay together. Other positions are reference units from the card's corner, multiplied by
 * the layout's scale.
 */
using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Hosting.Menus;
using Stockade.Rendering;
using Stockade.Settings;

namespace Stockade.Controls;

internal sealed partial class ControlsScreen
{
    // The settings panel's colours, so that the two read as one family.
    private static readonly Color Shade = new(0, 0, 0, 150);
    private static readonly Color Card = new(27, 37, 49, 250);
    private static readonly Color Header = new(36, 52, 74, 255);
    private static readonly Color LineColor = new(38, 52, 69, 255);
    private static readonly Color ButtonColor = new(48, 66, 88, 255);
    private static readonly Color FocusedButton = new(62, 86, 112, 255);
    private static readonly Color Caption = new(200, 212, 224, 255);
    private static readonly Color FixedText = new(214, 222, 232, 255);
    private static readonly Color Waiting = new(245, 197, 66, 255);
    private static readonly Color KeyCap = new(20, 28, 38, 255);

    /// <summary>
    /// Paired by index with Columns, so a title added here needs a column there or Draw indexes
    /// past its end.
    /// </summary>
    private static readonly string[] ColumnTitles = ["In play", "Keyboard", "Gamepad", "Mouse"];

    private const string FixedCaption = "In menus and on the game's controls (these stay as they are)";
    private const string Hints = "Arrows or pad: choose   Tab: next   Enter or A: change   Esc or B: back";

    // The lines are made again only when the settings change, not at every frame drawn.
    private GameSettings? linesFor;
    private IReadOnlyList<ControlLine> lines = [];

    public void Draw(UiFont font)
    {
        if (!IsOpen)
            return;
        // Compares by reference, so a change shows only when the store holds a new settings
        // object, as the "with" copy in Press makes; values altered in place would leave old key
        // names on screen.
        if (!ReferenceEquals(linesFor, store.Current))
        {
            linesFor = store.Current;
            lines = Lines;
        }
        var layout = Layout(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        var s = layout.Scale;
        Raylib.DrawRectangle(0, 0, (int)layout.Window.X, (int)layout.Window.Y, Shade);
        var card = CardRect(layout);
        MenuText.Box(card, Card);
        MenuText.Box(new RectF(card.X, card.Y, card.Width, HeaderHeight * s), Header);
        MenuText.Draw(font, "Controls", new RectF(card.X, card.Y + 6 * s, card.Width, 44 * s), 34 * s, Color.White);
        for (var column = 0; column < ColumnTitles.Length; column++)
        {
            var x = card.X + Columns[column].X * s;
            MenuText.Draw(font, ColumnTitles[column], new RectF(x + 10 * s, card.Y + CaptionsTop * s, Columns[column].Width * s, 26 * s),
                21 * s, Caption, align: 0);
        }
        MenuText.Draw(font, FixedCaption, new RectF(card.X + (Columns[0].X + 10) * s, card.Y + FixedCaptionTop * s, card.Width, 26 * s),
            21 * s, Caption, align: 0);

        // CellRect places a line by its index alone, so the actions must come first in the list.
        // Eight actions fit: the eighth ends at 92 + 7 × 31 + 28 = 337, above the caption at 344.
        for (var line = 0; line < lines.Count; line++)
            DrawLine(font, layout, line, lines[line]);
        for (var i = 0; i < Places.Count; i++)
        {
            // DrawLine has already drawn the bindings as table cells, which leaves the commands to
            // be drawn as buttons.
            if (Places[i].Binding is not null)
                continue;
            var rect = PlaceRect(layout, i);
            MenuText.Box(rect, i == focused ? FocusedButton : ButtonColor);
            MenuText.DrawFitted(font, Places[i].Command == Command.Back ? "Back" : "Default controls", Inset(rect, 8 * s), 22 * s,
                Color.White);
        }
        // Comes after the cells and buttons so that neither paints over it.
        FocusOutline.Draw(MenuText.ToRaylib(PlaceRect(layout, focused)), s);

        if (Message is { } message)
            MenuText.DrawFitted(font, message, new RectF(card.X + 20 * s, card.Y + MessageTop * s, card.Width - 40 * s, 24 * s), 20 * s, Waiting);
        MenuText.DrawFitted(font, Hints, new RectF(card.X + 20 * s, card.Y + HintsTop * s, card.Width - 40 * s, 22 * s), 18 * s, Caption);
    }

    private void DrawLine(UiFont font, MenuLayout layout, int line, ControlLine shown)
    {
        var s = layout.Scale;
        var first = CellRect(layout, line, 0);
        var last = CellRect(layout, line, Columns.Length - 1);
        // One strip from 24 to 730 + 286 = 1016 units, which also fills the 8-unit gaps between
        // columns.
        MenuText.Box(new RectF(first.X, first.Y, last.X + last.Width - first.X, first.Height), LineColor);
        MenuText.DrawFitted(font, shown.Title, Inset(first, 10 * s), 22 * s, Color.White, align: 0);
        // Must follow the order of Columns after the title's, since cell i is drawn in column i +
        // 1.
        ControlCell[] cells = [shown.Keyboard, shown.Gamepad, shown.Mouse];
        for (var i = 0; i < cells.Length; i++)
        {
            var rect = CellRect(layout, line, i + 1);
            if (cells[i].Binding is not { } slot)
            {
                MenuText.DrawFitted(font, cells[i].Text, Inset(rect, 10 * s), 21 * s, FixedText, align: 0);
                continue;
            }
            // A binding is a key cap the player can press; the one waiting for input lights up.
            var waiting = Rebinding == slot;
            var cap = new RectF(rect.X + 3 * s, rect.Y + 2 * s, rect.Width - 6 * s, rect.Height - 4 * s);
            MenuText.Box(cap, waiting ? Waiting : KeyCap);
            var text = !waiting ? cells[i].Text : slot.Device == BindingDevice.Keyboard ? "Press a key" : "Press a button";
            MenuText.DrawFitted(font, text, Inset(cap, 8 * s), 21 * s, waiting ? KeyCap : Color.White);
        }
    }

    /// <summary>
    /// Narrows the sides only; the full height is kept for the text.
    /// </summary>
    private static RectF Inset(RectF rect, float by) => new(rect.X + by, rect.Y, rect.Width - 2 * by, rect.Height);
}
