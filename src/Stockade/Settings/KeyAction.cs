namespace Stockade.Settings;

/// <summary>
/// What a key can be bound to, in the order the settings panel and the controls screen list them; a
/// gamepad button can be bound to some of them (<see cref="PadBindings"/>).
/// </summary>
internal enum KeyAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Pause,
    Fullscreen,
    Screenshot,
    GameSpeed,
}

internal static class KeyActions
{
    public static readonly KeyAction[] All = Enum.GetValues<KeyAction>();

    /// <summary>The action as the settings panel and its messages name it.</summary>
    public static string Title(this KeyAction action) => action switch
    {
        KeyAction.MoveUp => "Move up",
        KeyAction.MoveDown => "Move down",
        KeyAction.MoveLeft => "Move left",
        KeyAction.MoveRight => "Move right",
        KeyAction.Pause => "Pause",
        KeyAction.Fullscreen => "Fullscreen",
        KeyAction.Screenshot => "Screenshot",
        _ => "Game speed",
    };

    /// <summary>The action's name in settings.json ("moveUp").</summary>
    public static string JsonName(this KeyAction action)
    {
        var name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>Movement is read while its key is held; the others when their key is pressed.</summary>
    public static bool IsHeld(this KeyAction action) => action <= KeyAction.MoveRight;
}
