using Raylib_cs;
using Stockade.Rendering;

namespace Stockade.Hosting;

/// <summary>
/// The pause menu: Esc (or the gamepad's Start) opens it and freezes game time, and so does the
/// window going away (<see cref="FocusWatcher"/>); Resume (or Esc again) closes it, Quit ends the
/// game. It is the host's own, drawn over the scene.
/// </summary>
internal sealed class PauseMenu
{
    /// <summary>
    /// The order matters: Update treats index 0 as resume and index 1 as quit.
    /// </summary>
    private static readonly string[] Choices = ["Resume", "Quit"];

    private int focused;
    private Vector2 lastMouse;

    public bool IsOpen { get; private set; }

    /// <summary>Handles this frame's keys and clicks; true when the player chose to quit.</summary>
    public bool Update(GameEngine engine, RaylibPoll poll)
    {
        var mouse = Raylib.GetMousePosition();
        // Only a pointer that moves (or presses) takes the focus: one merely resting over a choice
        // must not pin it there against the keys and the gamepad.
        var pointing = mouse != lastMouse || poll.Pointer.Pressed;
        lastMouse = mouse;
        var escape = poll.KeyPressed(KeyboardKey.Escape);
        // Esc and B first close a panel of the game that has a way back (the shop); only then the
        // pause menu opens.
        if (!IsOpen && (escape || GamepadPressed(GamepadButton.RightFaceRight)) && engine.ActiveScene?.UI.Cancel() == true)
            return false;
        if (escape || GamepadPressed(GamepadButton.MiddleRight))
        {
            SetOpen(engine, !IsOpen);
            return false;
        }
        if (!IsOpen)
            return false;
        if (poll.KeyPressed(KeyboardKey.Down) || poll.KeyPressed(KeyboardKey.Tab) || GamepadPressed(GamepadButton.LeftFaceDown))
            focused = (focused + 1) % Choices.Length;
        if (poll.KeyPressed(KeyboardKey.Up) || GamepadPressed(GamepadButton.LeftFaceUp))
            focused = (focused + Choices.Length - 1) % Choices.Length;
        var chosen = -1;
        if (poll.KeyPressed(KeyboardKey.Enter) || poll.KeyPressed(KeyboardKey.KpEnter) || GamepadPressed(GamepadButton.RightFaceDown))
            chosen = focused;
        for (var i = 0; i < Choices.Length; i++)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, ChoiceRect(i)))
                continue;
            if (pointing)
                focused = i;
            if (poll.Pointer.Released)
                chosen = i;
        }
        if (chosen == 0)
            SetOpen(engine, false);
        return chosen == 1;
    }

    /// <summary>Opens the menu unless it is open already (its focused choice then stays).</summary>
    public void Open(GameEngine engine)
    {
        if (!IsOpen)
            SetOpen(engine, true);
    }

    public void Draw(UiFont font)
    {
        if (!IsOpen)
            return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var scale = MathF.Min(width / 1280f, height / 720f);
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 150));
        DrawCentred(font, "Paused", new Vector2(width / 2f, height * 0.32f), 56 * scale, Color.White);
        for (var i = 0; i < Choices.Length; i++)
        {
            var rect = ChoiceRect(i);
            Raylib.DrawRectangleRec(rect, i == focused ? new Color(255, 255, 255, 230) : new Color(255, 255, 255, 120));
            if (i == focused)
                FocusOutline.Draw(rect, scale);
            DrawCentred(font, Choices[i], new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), 30 * scale,
                new Color(20, 30, 40, 255));
        }
    }

    private void SetOpen(GameEngine engine, bool open)
    {
        IsOpen = open;
        focused = 0;
        engine.Clock.TimeScale = open ? 0f : 1f;
    }

    private static Rectangle ChoiceRect(int index)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // The smaller ratio wins, so the menu fits both ways: 1920x720 gives min(1.5, 1) = 1.
        var scale = MathF.Min(width / 1280f, height / 720f);
        var size = new Vector2(260, 56) * scale;
        // At 1280x720 the boxes are 260x56 at x = 510, with tops at 324 and 396.8; the factor 1.3
        // leaves a gap of 0.3 box heights.
        return new Rectangle(width / 2f - size.X / 2, height * 0.45f + index * size.Y * 1.3f, size.X, size.Y);
    }

    private static void DrawCentred(UiFont font, string text, Vector2 centre, float size, Color color)
    {
        var measured = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing);
        // DrawTextEx places text by its top left corner, hence the step back by half the measured
        // size.
        Raylib.DrawTextEx(font.Font, text, centre - measured / 2, size, font.Spacing, color);
    }

    private static bool GamepadPressed(GamepadButton button) =>
        Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, button);
}
