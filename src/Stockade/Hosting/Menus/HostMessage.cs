using Raylib_cs;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>
/// A short line the host shows at the bottom of the window for a few seconds (a screenshot's place,
/// a notice about the settings file).
/// </summary>
internal sealed class HostMessage
{
    public const double ShownSeconds = 3;

    /// <summary>Long enough to read a notice that names a file.</summary>
    public const double NoticeSeconds = 12;

    private string text = "";
    private double until;

    public void Show(string message, double seconds = ShownSeconds)
    {
        text = message;
        until = Raylib.GetTime() + seconds;
    }

    public void Draw(UiFont font, float interfaceScale)
    {
        if (text.Length == 0 || Raylib.GetTime() > until)
            return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var size = 20f * Engine.UI.UILayout.ScreenScale(new Vector2(width, height), interfaceScale);
        // A notice may be longer than the window is wide: it is wrapped at spaces.
        var lines = Wrap(font, text, size, width - 3 * size);
        var lineHeight = Raylib.MeasureTextEx(font.Font, "Ag", size, font.Spacing).Y;
        var widest = lines.Max(l => Raylib.MeasureTextEx(font.Font, l, size, font.Spacing).X);
        var top = height - size - lineHeight * lines.Count;
        Raylib.DrawRectangleRec(new Rectangle((width - widest) / 2 - size / 2, top - size / 4, widest + size,
            lineHeight * lines.Count + size / 2), new Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Count; i++)
        {
            var measured = Raylib.MeasureTextEx(font.Font, lines[i], size, font.Spacing);
            Raylib.DrawTextEx(font.Font, lines[i], new Vector2((width - measured.X) / 2, top + i * lineHeight), size, font.Spacing,
                Color.White);
        }
    }

    private static List<string> Wrap(UiFont font, string message, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font.Font, longer, size, font.Spacing).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        lines.Add(line);
        return lines;
    }
}
