using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>What the player chose on the title screen.</summary>
internal enum TitleChoice
{
    Continue,
    Levels,
    Settings,
    Controls,
    Quit,
}

/// <summary>
/// The screen a window run opens on: the game's name over the saved level, seen from its camera
/// slowly circling (<see cref="TitleView"/>), and the way in: Continue (the saved level), Levels,
/// Settings, Controls, Quit. Game time stands still under it; the level's own panels are not drawn.
/// What each choice does is <see cref="HostMenus"/>'s.
/// </summary>
internal sealed class TitleScreen
{
    public const string GameName = "Stockade";
    public const string Tagline = "Gather. Build. Hold the house.";

    private readonly ChoiceList<TitleChoice> choices = new(
        ("Continue", TitleChoice.Continue), ("Levels", TitleChoice.Levels), ("Settings", TitleChoice.Settings),
        ("Controls", TitleChoice.Controls), ("Quit", TitleChoice.Quit));

    private readonly TitleView view = new();
    private readonly System.Diagnostics.Stopwatch opened = new();

    public bool IsOpen { get; private set; }

    /// <summary>The choice Enter or A would take.</summary>
    public TitleChoice Focused => choices.Focused;

    /// <summary>What Continue plays ("Level 3 · Reed Marsh"), shown under it.</summary>
    public string ContinueLine { get; set; } = "";

    /// <summary>Opens the title screen over the level, game time standing still; the focus starts on Continue.</summary>
    public void Open(GameEngine engine)
    {
        if (IsOpen)
            return;
        IsOpen = true;
        choices.FocusedIndex = 0;
        opened.Restart();
        engine.Clock.Paused = true;
        engine.Save.Flush();
    }

    /// <summary>Closes it: the camera is put back and game time runs again.</summary>
    public void Close(GameEngine engine)
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        view.Release();
        engine.Clock.Paused = false;
    }

    public TitleChoice? Update(MenuInput input, float interfaceScale)
    {
        if (!IsOpen)
            return null;
        var layout = MenuLayout.For(input.Window, interfaceScale);
        return choices.TryTake(input, i => ChoiceRect(layout, i), out var chosen) ? chosen : null;
    }

    /// <summary>Moves the view behind the title (call before the world is drawn).</summary>
    public void MoveView(Scene? scene)
    {
        if (IsOpen)
            view.Show(scene, opened.Elapsed.TotalSeconds);
    }

    public void Draw(UiFont font, float interfaceScale)
    {
        if (!IsOpen)
            return;
        var layout = MenuLayout.For(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), interfaceScale);
        var scale = layout.Scale;
        // A dark band down the left, fading out, keeps the name and the choices readable over any level.
        var band = (int)(layout.Window.X * 0.42f);
        Raylib.DrawRectangleGradientH(0, 0, band, (int)layout.Window.Y, new Color(10, 16, 24, 215), new Color(10, 16, 24, 150));
        Raylib.DrawRectangleGradientH(band, 0, band / 2, (int)layout.Window.Y, new Color(10, 16, 24, 150), new Color(10, 16, 24, 0));
        var left = LeftEdge(layout);
        MenuText.Draw(font, GameName, new RectF(left, layout.Window.Y / 2 - 270 * scale, 600 * scale, 110 * scale), 100 * scale,
            new Color(255, 216, 74, 255), align: 0);
        MenuText.Draw(font, Tagline, new RectF(left + 4 * scale, layout.Window.Y / 2 - 165 * scale, 600 * scale, 36 * scale), 26 * scale,
            new Color(220, 228, 236, 255), align: 0);
        choices.Draw(font, i => ChoiceRect(layout, i), scale);
        if (ContinueLine.Length > 0)
        {
            var first = ChoiceRect(layout, 0);
            MenuText.Draw(font, ContinueLine, new RectF(first.X + first.Width + 16 * scale, first.Y, 400 * scale, first.Height), 20 * scale,
                new Color(200, 212, 224, 255), align: 0);
        }
    }

    private static float LeftEdge(MenuLayout layout) => MathF.Max(40 * layout.Scale, layout.Window.X * 0.07f);

    private static RectF ChoiceRect(MenuLayout layout, int index) =>
        new(LeftEdge(layout), layout.Window.Y / 2 + (-90 + index * 70) * layout.Scale, 280 * layout.Scale, 56 * layout.Scale);
}
