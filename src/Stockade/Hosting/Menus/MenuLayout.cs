using Stockade.Engine.UI;

namespace Stockade.Hosting.Menus;

/// <summary>
/// Where the host's menus go in a window: laid out like the game's interface, from the 1280 × 720
/// reference fitted to the window and grown by the player's interface scale, centred, so that they
/// read alike at any size and shape of window.
/// </summary>
internal readonly record struct MenuLayout(Vector2 Window, float Scale)
{
    public static MenuLayout For(Vector2 window, float interfaceScale) => new(window, UILayout.ScreenScale(window, interfaceScale));

    /// <summary>A rectangle given in reference units from the window's centre, in window pixels.</summary>
    public RectF FromCentre(float x, float y, float width, float height) =>
        new(Window.X / 2 + x * Scale, Window.Y / 2 + y * Scale, width * Scale, height * Scale);
}
