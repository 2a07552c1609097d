/*
 * Paints the settings panel from its current state and changes none of it. Draw lays boxes down
 * first and writes text over them in a second pass through the same rows. The rectangles come from
 * the helpers that Update uses for pointer hits, so moving a row there moves both its picture and
 * its click area.
 */
using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Settings;

internal sealed partial class SettingsPanel
{
    /// <summary>
    /// Alpha 150 of 255 is about 59% opaque, so the scene stays visible, dimmed, around the card.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 150);
    private static readonly Color Card = new(27, 37, 49, 246);
    private static readonly Color Header = new(36, 52, 74, 255);
    private static readonly Color RowColor = new(38, 52, 69, 255);
    private static readonly Color FocusedRow = new(62, 86, 112, 255);
    private static readonly Color Caption = new(200, 212, 224, 255);
    private static readonly Color ValueColor = new(255, 224, 138, 255);
    private static readonly Color Waiting = new(245, 197, 66, 255);
    private static readonly Color KeyCap = new(20, 28, 38, 255);

    private const string Hints = "Arrows or pad: choose and change   Tab: next   Enter or A: press   Esc or B: back";

    public void Draw(UiFont font)
    {
        if (!IsOpen)
            return;
        // Worked out anew on each draw, so a resized window or a stepped interface size shows at
        // the next one.
        var layout = Layout(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        var s = layout.Scale;
        Raylib.DrawRectangle(0, 0, (int)layout.Window.X, (int)layout.Window.Y, Shade);
        var card = CardRect(layout);
        MenuText.Box(card, Card);
        MenuText.Box(new RectF(card.X, card.Y, card.Width, 64 * s), Header);
        for (var i = 0; i < Rows.Count; i++)
        {
            var rect = RowRect(layout, i);
            MenuText.Box(rect, i == focused ? FocusedRow : RowColor);
            if (Rows[i].Kind == RowKind.Key)
            {
                // The cap is the 190-unit value area less 20 on the left and 10 on the right: 160
                // wide and 30 high in a 40-high row.
                var value = ValueRect(layout, rect);
                MenuText.Box(new RectF(value.X + 20 * s, value.Y + 5 * s, value.Width - 30 * s, value.Height - 10 * s),
                    Rebinding == Rows[i].Action ? Waiting : KeyCap);
            }
        }
        FocusOutline.Draw(MenuText.ToRaylib(RowRect(layout, focused)), s);

        MenuText.Draw(font, "Settings", new RectF(card.X, card.Y + 10 * s, card.Width, 44 * s), 36 * s, Color.White);
        for (var column = 0; column < 2; column++)
        {
            // The same sum as in RowRect, so headings start level with their rows: 30 and 510
            // units from the card's left edge.
            var x = card.X + (30 + column * ColumnOffset) * s;
            MenuText.Draw(font, column == 0 ? "General" : "Keys", new RectF(x, card.Y + 72 * s, ColumnWidth * s, 28 * s),
                22 * s, Caption, align: 0);
        }
        var current = store.Current;
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var rect = RowRect(layout, i);
            var inner = new RectF(rect.X + 14 * s, rect.Y, rect.Width - 28 * s, rect.Height);
            if (row.Kind == RowKind.Command)
            {
                MenuText.Draw(font, row.Title, rect, 22 * s, Color.White);
                continue;
            }
            MenuText.Draw(font, row.Title, inner, 22 * s, Color.White, align: 0);
            var value = ValueRect(layout, rect);
            switch (row.Kind)
            {
                case RowKind.Stepped:
                    // This box matches the strip OnDownArrow tests; the right arrow has no test,
                    // since a click elsewhere on the row steps up.
                    MenuText.Draw(font, "<", new RectF(value.X, value.Y, ArrowWidth * s, value.Height), 22 * s, Caption);
                    MenuText.Draw(font, ">", new RectF(value.X + value.Width - ArrowWidth * s, value.Y, ArrowWidth * s, value.Height),
                        22 * s, Caption);
                    MenuText.Draw(font, row.Value(current), value, 22 * s, ValueColor);
                    break;
                case RowKind.Switch:
                    MenuText.Draw(font, row.Value(current), value, 22 * s, ValueColor);
                    break;
                case RowKind.Key:
                    // A null Rebinding equals no action, so every cap then shows its bound key.
                    var waiting = Rebinding == row.Action;
                    MenuText.Draw(font, waiting ? "Press a key" : row.Value(current),
                        new RectF(value.X + 20 * s, value.Y, value.Width - 30 * s, value.Height), 20 * s,
                        waiting ? KeyCap : Color.White);
                    break;
            }
        }
        // The last slot's row ends at 104 + 8 × 46 + 40 = 512 units, which leaves this line at 522
        // clear of it.
        if (Message is { } message)
            MenuText.Draw(font, message, new RectF(card.X, card.Y + 522 * s, card.Width, 26 * s), 19 * s, Waiting);
        MenuText.Draw(font, Hints, new RectF(card.X, card.Y + 550 * s, card.Width, 24 * s), 16 * s, Caption);
    }
}
