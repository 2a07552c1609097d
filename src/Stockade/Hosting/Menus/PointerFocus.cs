using Stockade.Engine.UI;

namespace Stockade.Hosting.Menus;

/// <summary>How the pointer works the host's menus, whatever their layout.</summary>
internal static class PointerFocus
{
    /// <summary>
    /// Gives the focus to the place under the pointer when the pointer moves or presses there (one
    /// merely resting over a place must not pin the focus against the keys and the pad); returns
    /// the place the pointer was released on, or -1.
    /// </summary>
    public static int Take(MenuInput input, int count, Func<int, RectF> place, ref int focused)
    {
        var released = -1;
        for (var i = 0; i < count; i++)
        {
            if (!place(i).Contains(input.Pointer))
                continue;
            if (input.PointerMoved || input.PointerPressed)
                focused = i;
            if (input.PointerReleased)
                released = i;
        }
        return released;
    }
}
