using Raylib_cs;

namespace Stockade.Rendering;

/// <summary>
/// The mark around the control that has the focus (the one Enter and the gamepad's A click): a
/// light band between two dark ones just outside the control, so that it reads on light, dark and
/// busy backgrounds alike, and on controls of any colour.
/// </summary>
internal static class FocusOutline
{
    private static readonly Color Dark = new(15, 20, 30, 235);
    private static readonly Color Light = new(255, 255, 255, 255);

    /// <param name="rect">The control's rectangle in window pixels.</param>
    /// <param name="scale">Window pixels per reference pixel, so the mark keeps its weight in any window.</param>
    public static void Draw(Rectangle rect, float scale)
    {
        var band = MathF.Max(1f, MathF.Round(2f * scale));
        Raylib.DrawRectangleLinesEx(Grow(rect, 4 * band), 4 * band, Dark);
        Raylib.DrawRectangleLinesEx(Grow(rect, 3 * band), 2 * band, Light);
    }

    private static Rectangle Grow(Rectangle rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + 2 * by, rect.Height + 2 * by);
}
