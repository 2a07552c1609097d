using System.Diagnostics;
using Raylib_cs;

namespace Stockade.Rendering;

/// <summary>
/// The interface's font: a TrueType sans found on the machine, loaded once large and mipmapped so
/// that it stays smooth from small to large sizes; raylib's own bitmap font when none is found.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int LoadSize = 48;

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    private readonly bool owned;

    private UiFont(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
    }

    public Font Font { get; }

    /// <summary>Spacing between letters: none for a TrueType font, raylib's default for its own.</summary>
    public float Spacing => owned ? 0f : 1f;

    public static UiFont Load()
    {
        foreach (var path in Candidates())
        {
            if (!File.Exists(path))
                continue;
            var font = Raylib.LoadFontEx(path, LoadSize, null, 0);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
                continue;
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            return new UiFont(font, owned: true);
        }
        return new UiFont(Raylib.GetFontDefault(), owned: false);
    }

    public void Dispose()
    {
        if (owned)
            Raylib.UnloadFont(Font);
    }

    private static IEnumerable<string> Candidates()
    {
        if (FontConfigMatch() is { } matched)
            yield return matched;
        foreach (var path in KnownPaths)
            yield return path;
    }

    /// <summary>Asks fontconfig for the sans bold face, where fontconfig is installed.</summary>
    private static string? FontConfigMatch()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:style=Bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
