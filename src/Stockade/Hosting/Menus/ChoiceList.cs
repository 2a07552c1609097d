using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>
/// A column of choices in one of the host's menus, worked by every device alike: the arrow keys,
/// the gamepad's pad, Tab and Shift and Tab move the focus (round the ends); Enter or A takes the
/// focused choice; the pointer takes the focus when it moves over a choice and takes the choice when
/// released on it. Where each choice sits is the menu's (<see cref="Update"/> is given the places).
/// </summary>
internal sealed class ChoiceList<T>(params (string Title, T Choice)[] choices)
{
    // The choices are drawn solid: a player reads them over whatever the game was showing.
    public static readonly Color Card = new(27, 37, 49, 250);
    private static readonly Color Plain = new(48, 66, 88, 255);
    private static readonly Color Hovered = new(72, 98, 128, 255);
    private static readonly Color FocusedFill = new(240, 244, 250, 255);
    private static readonly Color FocusedText = new(20, 30, 40, 255);

    public int Count => choices.Length;

    /// <summary>The focused choice's place in the column.</summary>
    public int FocusedIndex { get; set; }

    /// <summary>The choice Enter or A would take.</summary>
    public T Focused => choices[FocusedIndex].Choice;

    public string TitleAt(int index) => choices[index].Title;

    /// <summary>Moves the focus and returns the choice this frame's input takes, if any; <paramref name="place"/> gives each choice's rectangle.</summary>
    public bool TryTake(MenuInput input, Func<int, RectF> place, out T chosen)
    {
        if (input.Down || input.Next)
            FocusedIndex = (FocusedIndex + 1) % choices.Length;
        if (input.Up || input.Previous)
            FocusedIndex = (FocusedIndex + choices.Length - 1) % choices.Length;
        var taken = input.Confirm ? FocusedIndex : -1;
        var focused = FocusedIndex;
        if (PointerFocus.Take(input, choices.Length, place, ref focused) is var released and >= 0)
            taken = released;
        FocusedIndex = focused;
        chosen = taken >= 0 ? choices[taken].Choice : default!;
        return taken >= 0;
    }

    /// <summary>Draws each choice at its place, the focused one light and outlined.</summary>
    public void Draw(UiFont font, Func<int, RectF> place, float scale, float textSize = 30)
    {
        var pointer = Raylib.GetMousePosition();
        for (var i = 0; i < choices.Length; i++)
        {
            var rect = place(i);
            var focused = i == FocusedIndex;
            MenuText.Box(rect, focused ? FocusedFill : rect.Contains(pointer) ? Hovered : Plain);
            if (focused)
                FocusOutline.Draw(MenuText.ToRaylib(rect), scale);
            MenuText.Draw(font, choices[i].Title, rect, textSize * scale, focused ? FocusedText : Color.White);
        }
    }
}
