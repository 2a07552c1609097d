using Raylib_cs;

namespace Stockade.Rendering;

/// <summary>
/// Text with a thin dark outline, so that it reads on any ground: snow and sand as well as ash and
/// the panels' own colours. The outline is as opaque as the text.
/// </summary>
internal static class OutlinedText
{
    private static readonly Color Outline = new(10, 12, 18, 200);

    /// <summary>The outline's offsets: the four diagonals, a hair out.</summary>
    private static readonly Vector2[] Offsets = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];

    public static void Draw(UiFont font, string text, Vector2 position, float size, Color color)
    {
        var width = Width(size);
        var shade = Shade(color);
        foreach (var offset in Offsets)
            Raylib.DrawTextEx(font.Font, text, position + offset * width, size, font.Spacing, shade);
        Raylib.DrawTextEx(font.Font, text, position, size, font.Spacing, color);
    }

    /// <inheritdoc cref="Draw(UiFont, string, Vector2, float, Color)"/>
    public static unsafe void Draw(UiFont font, sbyte* text, Vector2 position, float size, Color color)
    {
        var width = Width(size);
        var shade = Shade(color);
        foreach (var offset in Offsets)
            Raylib.DrawTextEx(font.Font, text, position + offset * width, size, font.Spacing, shade);
        Raylib.DrawTextEx(font.Font, text, position, size, font.Spacing, color);
    }

    /// <summary>The outline's width: a pixel for small text, a little more for large.</summary>
    private static float Width(float size) => MathF.Max(1f, size / 28f);

    private static Color Shade(Color color) => Outline with { A = (byte)(Outline.A * color.A / 255) };
}
