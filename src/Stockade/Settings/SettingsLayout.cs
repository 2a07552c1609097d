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

    /// <summary>
    /// The bindings: a key that can never be its action's is reported at the action's place under
    /// <paramref name="path"/> and takes its default; keys that then bind one key twice are reported
    /// at <paramref name="path"/>, and every key takes its default.
    /// </summary>
    public KeyBindings ToBindings(RecordFile file, string path)
    {
        NamedKey[] named = [moveUp, moveDown, moveLeft, moveRight, pause, fullscreen, screenshot, gameSpeed];
        var read = new KeyboardKey?[KeyActions.All.Length];
        foreach (var action in KeyActions.All)
        {
            var key = named[(int)action].Key;
            if (KeyBindings.Unfit(action, key) is { } unfit)
                file.Error($"{path}/{action.JsonName()}", unfit);
            else
                read[(int)action] = key;
        }
        if (KeyBindings.FromKeys(read, out var clash) is { } keys)
            return keys;
        file.Error(path, $"{clash}, so every key takes its default");
        return KeyBindings.Defaults;
    }
}
