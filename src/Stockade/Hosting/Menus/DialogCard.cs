using Raylib_cs;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>The card the host's small dialogs sit on: the game shaded behind it, a gold bar along its top, its headline.</summary>
internal static class DialogCard
{
    /// <summary>Draws the card with <paramref name="headline"/> in the window's middle; returns the layout to place the rest by.</summary>
    public static MenuLayout Draw(UiFont font, string headline, float interfaceScale)
    {
        var layout = MenuLayout.For(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), interfaceScale);
        Raylib.DrawRectangle(0, 0, (int)layout.Window.X, (int)layout.Window.Y, new Color(0, 0, 0, 120));
        MenuText.Box(layout.FromCentre(-340, -130, 680, 250), ChoiceList<bool>.Card);
        MenuText.Box(layout.FromCentre(-340, -130, 680, 8), new Color(245, 197, 66, 255));
        MenuText.Draw(font, headline, layout.FromCentre(-320, -108, 640, 56), 40 * layout.Scale, Color.White);
        return layout;
    }
}
