using Raylib_cs;

namespace Stockade.Settings;

/// <summary>Keys as settings.json writes them (raylib's names, "F11") and as the player reads them ("Left Shift").</summary>
internal static class KeyNames
{
    /// <summary>
    /// The key named <paramref name="name"/>, or null for a name that is not a key of a desktop
    /// keyboard (raylib's phone keys are never pressed on one).
    /// </summary>
    public static KeyboardKey? Parse(string name)
    {
        // By name only: the enum's parser would also take a number.
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            if (IsDesktopKey(key) && key.ToString().Equals(name, StringComparison.OrdinalIgnoreCase))
                return key;
        }
        return null;
    }

    /// <summary>Keys below the space are raylib's phone buttons; values not in the list are none at all.</summary>
    public static bool IsDesktopKey(KeyboardKey key) => (int)key >= (int)KeyboardKey.Space && Enum.IsDefined(key);

    public static string Json(KeyboardKey key) => key.ToString();

    public static string Display(KeyboardKey key) => key switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => $"Keypad {(int)key - (int)KeyboardKey.Kp0}",
        KeyboardKey.Apostrophe => "'",
        KeyboardKey.Comma => ",",
        KeyboardKey.Minus => "-",
        KeyboardKey.Period => ".",
        KeyboardKey.Slash => "/",
        KeyboardKey.Semicolon => ";",
        KeyboardKey.Equal => "=",
        KeyboardKey.LeftBracket => "[",
        KeyboardKey.Backslash => "\\",
        KeyboardKey.RightBracket => "]",
        KeyboardKey.Grave => "`",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.KpDecimal => "Keypad .",
        KeyboardKey.KpDivide => "Keypad /",
        KeyboardKey.KpMultiply => "Keypad *",
        KeyboardKey.KpSubtract => "Keypad -",
        KeyboardKey.KpAdd => "Keypad +",
        KeyboardKey.KpEnter => "Keypad Enter",
        KeyboardKey.KpEqual => "Keypad =",
        KeyboardKey.Null => "none",
        _ => SpacedWords(key.ToString()),
    };

    /// <summary>"LeftShift" as "Left Shift", "PageUp" as "Page Up"; "F11" stays.</summary>
    private static string SpacedWords(string name)
    {
        var spaced = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1]))
                spaced.Append(' ');
            spaced.Append(name[i]);
        }
        return spaced.ToString();
    }
}
