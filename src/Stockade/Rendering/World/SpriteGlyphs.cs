using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Stockade.Rendering.World;

/// <summary>
/// The characters on world sprites. Text in 3D is costly and blurry here, so the glyphs are
/// projected to the screen and drawn flat after the world, centred on their sprites and sized to
/// them; they are therefore never hidden behind other objects. The font is loaded the first time
/// a glyph shows.
/// </summary>
internal sealed class SpriteGlyphs : IDisposable
{
    private const float HeightOfSprite = 0.62f;
    private const float SmallestSize = 6f;

    private static readonly RaylibColor Ink = new(255, 255, 255, 255);
    private static readonly RaylibColor Shadow = new(0, 0, 0, 150);

    private readonly Dictionary<string, byte[]> utf8 = [];
    private UiFont? font;

    /// <summary>Draws <paramref name="glyphs"/> (call outside 3D mode) through <paramref name="view"/>.</summary>
    public unsafe void Draw(IReadOnlyList<GlyphEntry> glyphs, Camera3D view, Vector3 cameraUp)
    {
        if (glyphs.Count == 0)
            return;
        font ??= UiFont.Load();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        for (var i = 0; i < glyphs.Count; i++)
        {
            var entry = glyphs[i];
            var center = Raylib.GetWorldToScreenEx(GlSpace.Point(entry.Center), view, width, height);
            var top = Raylib.GetWorldToScreenEx(GlSpace.Point(entry.Center + cameraUp * (entry.Height / 2f)), view, width, height);
            var size = 2f * Vector2.Distance(center, top) * HeightOfSprite;
            if (size < SmallestSize)
                continue;
            var alpha = (byte)Math.Clamp(entry.Alpha * 255f + 0.5f, 0, 255);
            var shade = Shadow with { A = (byte)(Shadow.A * alpha / 255) };
            var offset = MathF.Max(1f, size / 24f);
            fixed (byte* bytes = Utf8(entry.Glyph))
            {
                var measured = Raylib.MeasureTextEx(font.Font, (sbyte*)bytes, size, font.Spacing);
                var corner = center - measured / 2f;
                Raylib.DrawTextEx(font.Font, (sbyte*)bytes, corner + new Vector2(offset, offset), size, font.Spacing, shade);
                OutlinedText.Draw(font, (sbyte*)bytes, corner, size, Ink with { A = alpha });
            }
        }
    }

    public void Dispose() => font?.Dispose();

    /// <summary>Null-terminated UTF-8 of a glyph, made once per distinct glyph.</summary>
    private byte[] Utf8(string glyph)
    {
        if (!utf8.TryGetValue(glyph, out var bytes))
        {
            bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(glyph) + 1];
            System.Text.Encoding.UTF8.GetBytes(glyph, bytes);
            utf8[glyph] = bytes;
        }
        return bytes;
    }
}
