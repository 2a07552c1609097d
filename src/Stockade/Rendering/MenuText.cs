using Raylib_cs;
using Stockade.Engine.UI;

namespace Stockade.Rendering;

/// <summary>Text and boxes of the host's own menus, placed in window pixels.</summary>
internal static class MenuText
{
    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/>, vertically centred, at <paramref name="align"/> across (0 left, 0.5 centre, 1 right).</summary>
    public static void Draw(UiFont font, string text, RectF rect, float size, Color color, float align = 0.5f)
    {
        if (text.Length == 0)
            return;
        var measured = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing);
        var position = new Vector2(rect.X + (rect.Width - measured.X) * align, rect.Y + (rect.Height - measured.Y) / 2);
        OutlinedText.Draw(font, text, position, size, color);
    }

    /// <summary>
    /// As <see cref="Draw"/>, at <paramref name="size"/> or smaller, so that the text stays within
    /// the rectangle's width: a binding's name or a message may be longer than its place.
    /// </summary>
    public static void DrawFitted(UiFont font, string text, RectF rect, float size, Color color, float align = 0.5f)
    {
        if (text.Length == 0)
            return;
        var width = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing).X;
        Draw(font, text, rect, width > rect.Width ? size * rect.Width / width : size, color, align);
    }

    public static void Box(RectF rect, Color color) =>
        Raylib.DrawRectangleRec(ToRaylib(rect), color);

    public static Rectangle ToRaylib(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
