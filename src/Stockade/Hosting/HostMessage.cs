/*
 * Holds one message and its end time on Raylib's clock: Show sets both, and Draw, called for each
 * frame, paints the text until that time has passed.
 */
using Raylib_cs;
using Stockade.Rendering;

namespace Stockade.Hosting;

/// <summary>A short line the host shows at the bottom of the window for a few seconds (a screenshot's place).</summary>
internal sealed class HostMessage
{
    private const double ShownSeconds = 3;

    private string text = "";
    private double until;

    public void Show(string message)
    {
        text = message;
        // A new message replaces the current one and gets the full time again.
        until = Raylib.GetTime() + ShownSeconds;
    }

    public void Draw(UiFont font)
    {
        if (text.Length == 0 || Raylib.GetTime() > until)
            return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // The smaller ratio keeps the text in proportion: a 640 by 720 window gives 20 * 0.5 = 10.
        var size = 20f * MathF.Min(width / 1280f, height / 720f);
        var measured = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing);
        var position = new Vector2((width - measured.X) / 2, height - measured.Y - size);
        Raylib.DrawRectangleRec(new Rectangle(position.X - size / 2, position.Y - size / 4, measured.X + size, measured.Y + size / 2),
            new Color(0, 0, 0, 160));
        Raylib.DrawTextEx(font.Font, text, position, size, font.Spacing, Color.White);
    }
}
