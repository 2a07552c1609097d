using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>What the player chose in the pause menu.</summary>
internal enum PauseChoice
{
    Resume,
    Settings,
    Controls,
    Quit,
}

/// <summary>
/// The pause menu: the pause key or button (P, Start), or Esc, opens it and freezes game time (the
/// speed the game runs at is kept for when it goes on), and so does the window going away
/// (<see cref="FocusWatcher"/>); Resume (or the same keys, or B) closes it, Settings opens the
/// settings over it, Controls the controls screen, Quit ends the game. It is the host's own, drawn over the scene; what opens
/// and closes it is <see cref="HostMenus"/>'s.
/// </summary>
internal sealed class PauseMenu
{
    private static readonly (string Title, PauseChoice Choice)[] Choices =
        [("Resume", PauseChoice.Resume), ("Settings", PauseChoice.Settings), ("Controls", PauseChoice.Controls), ("Quit", PauseChoice.Quit)];

    private int focused;

    public bool IsOpen { get; private set; }

    /// <summary>The choice Enter or A would take.</summary>
    public PauseChoice Focused => Choices[focused].Choice;

    /// <summary>Moves the focus and takes the choice this frame's input makes, if any.</summary>
    public PauseChoice? Update(MenuInput input, float interfaceScale)
    {
        if (!IsOpen)
            return null;
        if (input.Down || input.Next)
            focused = (focused + 1) % Choices.Length;
        if (input.Up || input.Previous)
            focused = (focused + Choices.Length - 1) % Choices.Length;
        PauseChoice? chosen = input.Confirm ? Focused : null;
        var layout = MenuLayout.For(input.Window, interfaceScale);
        for (var i = 0; i < Choices.Length; i++)
        {
            if (!ChoiceRect(layout, i).Contains(input.Pointer))
                continue;
            // Only a pointer that moves (or presses) takes the focus: one merely resting over a
            // choice must not pin it there against the keys and the gamepad.
            if (input.PointerMoved || input.PointerPressed)
                focused = i;
            if (input.PointerReleased)
                chosen = Choices[i].Choice;
        }
        return chosen;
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
        focused = 0;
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
        MenuText.Box(layout.FromCentre(-190, -200, 380, 400), Card);
        MenuText.Draw(font, "Paused", layout.FromCentre(-300, -180, 600, 70), 56 * scale, Color.White);
        var pointer = Raylib.GetMousePosition();
        for (var i = 0; i < Choices.Length; i++)
        {
            var rect = ChoiceRect(layout, i);
            MenuText.Box(rect, i == focused ? FocusedChoice : rect.Contains(pointer) ? Hovered : Choice);
            if (i == focused)
                FocusOutline.Draw(MenuText.ToRaylib(rect), scale);
            MenuText.Draw(font, Choices[i].Title, rect, 30 * scale, i == focused ? new Color(20, 30, 40, 255) : Color.White);
        }
    }

    // The menu is drawn solid: a player reads it over whatever the game was showing.
    private static readonly Color Card = new(27, 37, 49, 250);
    private static readonly Color Choice = new(48, 66, 88, 255);
    private static readonly Color Hovered = new(72, 98, 128, 255);
    private static readonly Color FocusedChoice = new(240, 244, 250, 255);

    private static RectF ChoiceRect(MenuLayout layout, int index) =>
        layout.FromCentre(-130, -90 + index * 68, 260, 54);
}
