using Raylib_cs;
using Stockade.Engine.Content;

namespace Stockade.Settings;

/// <summary>
/// settings.json as the engine's value reader reads it: a field for each key, its type and range
/// what the key takes, at its default until the file gives a value the game can use. What those
/// cannot say (a key that cannot be bound, one key for two actions) is checked as the settings are
/// made from it.
/// </summary>
internal sealed class SettingsLayout
{
    private static readonly GameSettings Defaults = GameSettings.Defaults;

    [Authored] private string? format;
    [Authored] private int? version;
    [Authored, Range(0, 1)] private float masterVolume = Defaults.MasterVolume;
    [Authored, Range(0, 1)] private float effectsVolume = Defaults.EffectsVolume;
    [Authored, Range(0, 1)] private float musicVolume = Defaults.MusicVolume;
    [Authored] private bool fullscreen = Defaults.Fullscreen;
    [Authored, Range(GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale)] private float interfaceScale = Defaults.InterfaceScale;
    [Authored] private FrameRateValue frameRate = new(Defaults.FrameRate);
    [Authored] private bool showFrameRate = Defaults.ShowFrameRate;
    [Authored] private WindowLayout window = new();
    [Authored] private KeysLayout keys = new();
    [Authored] private GamepadLayout gamepad = new();

    /// <summary>The file names itself settings of this format.</summary>
    public bool HasFormat(string expected) => format == expected;

    public bool HasVersion(int expected) => version == expected;

    /// <summary>The settings the file gives; what cannot be used is reported to <paramref name="file"/> and takes its default.</summary>
    public GameSettings ToSettings(RecordFile file) => new()
    {
        MasterVolume = masterVolume,
        EffectsVolume = effectsVolume,
        MusicVolume = musicVolume,
        Fullscreen = fullscreen,
        InterfaceScale = interfaceScale,
        FrameRate = frameRate.Choice,
        ShowFrameRate = showFrameRate,
        Window = window.ToPlacement(),
        Keys = keys.ToBindings(file, "/" + nameof(keys)),
        Gamepad = gamepad.ToBindings(file, "/" + nameof(gamepad)),
    };
}

/// <summary>settings.json's "window": the size, and the place of the top-left corner when both halves of it are given.</summary>
internal sealed class WindowLayout
{
    [Authored, Range(WindowPlacement.MinWidth, WindowPlacement.MaxSide)] private int width = WindowPlacement.Default.Width;
    [Authored, Range(WindowPlacement.MinHeight, WindowPlacement.MaxSide)] private int height = WindowPlacement.Default.Height;
    [Authored, Range(-WindowPlacement.MaxSide, WindowPlacement.MaxSide)] private int? x;
    [Authored, Range(-WindowPlacement.MaxSide, WindowPlacement.MaxSide)] private int? y;

    // A corner without the other half of it is no place: the system places the window.
    public WindowPlacement ToPlacement() =>
        (x, y) is ({ }, { }) ? new WindowPlacement(width, height, x, y) : new WindowPlacement(width, height);
}

/// <summary>settings.json's "keys": each action's key by the action's name in the file (<see cref="KeyActions.JsonName"/>), in the actions' order.</summary>
internal sealed class KeysLayout
{
    [Authored] private NamedKey moveUp = new(KeyBindings.Defaults[KeyAction.MoveUp]);
    [Authored] private NamedKey moveDown = new(KeyBindings.Defaults[KeyAction.MoveDown]);
    [Authored] private NamedKey moveLeft = new(KeyBindings.Defaults[KeyAction.MoveLeft]);
    [Authored] private NamedKey moveRight = new(KeyBindings.Defaults[KeyAction.MoveRight]);
    [Authored] private NamedKey pause = new(KeyBindings.Defaults[KeyAction.Pause]);
    [Authored] private NamedKey fullscreen = new(KeyBindings.Defaults[KeyAction.Fullscreen]);
    [Authored] private NamedKey screenshot = new(KeyBindings.Defaults[KeyAction.Screenshot]);
    [Authored] private NamedKey gameSpeed = new(KeyBindings.Defaults[KeyAction.GameSpeed]);

    /// <summary>The bindings; what cannot be used is reported under <paramref name="path"/> (<see cref="Bindings{TInput,TSelf}.FromSettings"/>).</summary>
    public KeyBindings ToBindings(RecordFile file, string path) => KeyBindings.Defaults.FromSettings(
        [moveUp.Key, moveDown.Key, moveLeft.Key, moveRight.Key, pause.Key, fullscreen.Key, screenshot.Key, gameSpeed.Key], file, path);
}

/// <summary>settings.json's "gamepad": the first gamepad's button for each action a button does (<see cref="PadBindings"/>), by the action's name in the file.</summary>
internal sealed class GamepadLayout
{
    [Authored] private NamedButton pause = new(PadBindings.Defaults[KeyAction.Pause]);
    [Authored] private NamedButton screenshot = new(PadBindings.Defaults[KeyAction.Screenshot]);
    [Authored] private NamedButton gameSpeed = new(PadBindings.Defaults[KeyAction.GameSpeed]);

    /// <summary>The bindings; what cannot be used is reported under <paramref name="path"/> (<see cref="Bindings{TInput,TSelf}.FromSettings"/>).</summary>
    public PadBindings ToBindings(RecordFile file, string path) =>
        PadBindings.Defaults.FromSettings([pause.Button, screenshot.Button, gameSpeed.Button], file, path);
}
