using Raylib_cs;

namespace Stockade.Settings;

/// <summary>
/// The first gamepad's buttons as settings.json writes them ("LeftBumper") and as the player reads
/// them ("Left bumper"). The face buttons go by the letters most gamepads print on them, bottom A,
/// right B, left X, top Y; the middle ones by what they are for.
/// </summary>
internal static class ButtonNames
{
    private static readonly (GamepadButton Button, string Json, string Display)[] Names =
    [
        (GamepadButton.LeftFaceUp, "PadUp", "Pad up"),
        (GamepadButton.LeftFaceRight, "PadRight", "Pad right"),
        (GamepadButton.LeftFaceDown, "PadDown", "Pad down"),
        (GamepadButton.LeftFaceLeft, "PadLeft", "Pad left"),
        (GamepadButton.RightFaceUp, "Y", "Y"),
        (GamepadButton.RightFaceRight, "B", "B"),
        (GamepadButton.RightFaceDown, "A", "A"),
        (GamepadButton.RightFaceLeft, "X", "X"),
        (GamepadButton.LeftTrigger1, "LeftBumper", "Left bumper"),
        (GamepadButton.LeftTrigger2, "LeftTrigger", "Left trigger"),
        (GamepadButton.RightTrigger1, "RightBumper", "Right bumper"),
        (GamepadButton.RightTrigger2, "RightTrigger", "Right trigger"),
        (GamepadButton.MiddleLeft, "Select", "Select"),
        (GamepadButton.Middle, "Home", "Home"),
        (GamepadButton.MiddleRight, "Start", "Start"),
        (GamepadButton.LeftThumb, "LeftStick", "Left stick press"),
        (GamepadButton.RightThumb, "RightStick", "Right stick press"),
    ];

    /// <summary>Every button a gamepad reports, in raylib's order.</summary>
    public static IEnumerable<GamepadButton> All => Names.Select(n => n.Button);

    /// <summary>The button named <paramref name="name"/> (any case), or null.</summary>
    public static GamepadButton? Parse(string name)
    {
        foreach (var (button, json, _) in Names)
        {
            if (json.Equals(name, StringComparison.OrdinalIgnoreCase))
                return button;
        }
        return null;
    }

    public static bool IsButton(GamepadButton button) => Array.FindIndex(Names, n => n.Button == button) >= 0;

    public static string Json(GamepadButton button) => Find(button).Json;

    public static string Display(GamepadButton button) => Find(button).Display;

    private static (GamepadButton Button, string Json, string Display) Find(GamepadButton button) =>
        Array.Find(Names, n => n.Button == button) is { Json: not null } found ? found : (button, "None", "none");
}
