using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>What the player chose in the pause menu.</summary>
internal enum PauseChoice
{
    Resume,
    Restart,
    KeepReplay,
    Settings,
    Controls,
    TitleScreen,
    Quit,
}

/// <summary>
/// The pause menu: the pause key or button (P, Start), or Esc, opens it and freezes game time (the
/// speed the game runs at is kept for when it goes on), and so does the window going away
/// (<see cref="FocusWatcher"/>); Resume (or the same keys, or B) closes it. Restart level, Keep replay, Settings,
/// Controls, Title screen and Quit lead on, as <see cref="HostMenus"/> has them (a restart that
/// would lose the attempt and quitting ask first). It is the host's own, drawn over the scene.
/// </summary>
internal sealed class PauseMenu
{
    private readonly ChoiceList<PauseChoice> choices = new(
        ("Resume", PauseChoice.Resume), ("Restart level", PauseChoice.Restart), ("Keep replay", PauseChoice.KeepReplay),
        ("Settings", PauseChoice.Settings),
        ("Controls", PauseChoice.Controls), ("Title screen", PauseChoice.TitleScreen), ("Quit", PauseChoice.Quit));

    public bool IsOpen { get; private set; }

    /// <summary>The choice Enter or A would take.</summary>
    public PauseChoice Focused => choices.Focused;

    /// <summary>Moves the focus and takes the choice this frame's input makes, if any.</summary>
    public PauseChoice? Update(MenuInput input, float interfaceScale)
    {
        if (!IsOpen)
            return null;
        var layout = MenuLayout.For(input.Window, interfaceScale);
        return choices.TryTake(input, i => ChoiceRect(layout, i), out var chosen) ? chosen : null;
    }

    /// <summary>
    /// Opens the menu unless it is open already (its focused choice then stays). A paused game is
    /// one the player may leave: the save is on the disk before the menu shows.
    /// </summary>
    public void Open(GameEngine engine)
    {
        if (IsOpen)
            return;
        IsOpen = true;
        choices.FocusedIndex = 0;
        engine.Clock.Paused = true;
        engine.Save.Flush();
    }

    public void Close(GameEngine engine)
    {
        IsOpen = false;
        engine.Clock.Paused = false;
    }

    public void Draw(UiFont font, float interfaceScale)
    {
        if (!IsOpen)
            return;
        var layout = MenuLayout.For(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), interfaceScale);
        var scale = layout.Scale;
        Raylib.DrawRectangle(0, 0, (int)layout.Window.X, (int)layout.Window.Y, new Color(0, 0, 0, 150));
        MenuText.Box(layout.FromCentre(-190, -290, 380, 580), ChoiceList<PauseChoice>.Card);
        MenuText.Draw(font, "Paused", layout.FromCentre(-300, -275, 600, 70), 56 * scale, Color.White);
        choices.Draw(font, i => ChoiceRect(layout, i), scale);
    }

    private static RectF ChoiceRect(MenuLayout layout, int index) =>
        layout.FromCentre(-130, -190 + index * 64, 260, 52);
}
