using System.Globalization;

namespace Stockade.Settings;

/// <summary>What a row of the settings panel does with the focus on it.</summary>
internal enum RowKind
{
    /// <summary>A value stepped down and up (left and right, or its arrows).</summary>
    Stepped,

    /// <summary>On or off; any press switches it.</summary>
    Switch,

    /// <summary>An action's key; a press waits for the key to bind.</summary>
    Key,

    /// <summary>A press does its <see cref="SettingsRow.Command"/>.</summary>
    Command,
}

/// <summary>What a command row of the settings panel does.</summary>
internal enum SettingsCommand
{
    Back,
    OpenControls,
    DefaultKeys,
}

/// <summary>
/// One row of the settings panel: its title, the value it shows and what stepping it does to the
/// settings. Rows sit in two columns, general settings on the left and the keys on the right;
/// <see cref="Slot"/> is the row's place from the top of its column.
/// </summary>
internal sealed record SettingsRow(string Title, RowKind Kind, int Column, int Slot)
{
    public const int SlotsPerColumn = 9;

    public Func<GameSettings, string> Value { get; init; } = static _ => "";

    /// <summary>The settings with the row stepped by -1 or 1 (a switch flips either way).</summary>
    public Func<GameSettings, int, GameSettings> Step { get; init; } = static (s, _) => s;

    /// <summary>The key row's action.</summary>
    public KeyAction Action { get; init; }

    /// <summary>The command row's command.</summary>
    public SettingsCommand Command { get; init; }

    public static IReadOnlyList<SettingsRow> All { get; } = Build();

    private static SettingsRow[] Build()
    {
        var rows = new List<SettingsRow>
        {
            new("Master volume", RowKind.Stepped, 0, 0)
            {
                Value = s => Percent(s.MasterVolume),
                Step = (s, by) => s with { MasterVolume = Tenths(s.MasterVolume, by) },
            },
            new("Effects volume", RowKind.Stepped, 0, 1)
            {
                Value = s => Percent(s.EffectsVolume),
                Step = (s, by) => s with { EffectsVolume = Tenths(s.EffectsVolume, by) },
            },
            new("Music volume", RowKind.Stepped, 0, 2)
            {
                Value = s => Percent(s.MusicVolume),
                Step = (s, by) => s with { MusicVolume = Tenths(s.MusicVolume, by) },
            },
            new("Fullscreen", RowKind.Switch, 0, 3)
            {
                Value = s => OnOff(s.Fullscreen),
                Step = (s, _) => s with { Fullscreen = !s.Fullscreen },
            },
            new("Interface size", RowKind.Stepped, 0, 4)
            {
                Value = s => Percent(s.InterfaceScale),
                Step = (s, by) => s with { InterfaceScale = InterfaceStep(s.InterfaceScale, by) },
            },
            new("Frame rate", RowKind.Stepped, 0, 5)
            {
                Value = s => s.FrameRate.Title,
                Step = (s, by) => s with { FrameRate = s.FrameRate.Step(by) },
            },
            new("Show frame rate", RowKind.Switch, 0, 6)
            {
                Value = s => OnOff(s.ShowFrameRate),
                Step = (s, _) => s with { ShowFrameRate = !s.ShowFrameRate },
            },
            // Every binding, the gamepad's too, is listed and rebound there.
            new("Controls", RowKind.Command, 0, SlotsPerColumn - 2) { Command = SettingsCommand.OpenControls },
            // Level with the keys' reset, at the foot of both columns.
            new("Back", RowKind.Command, 0, SlotsPerColumn - 1) { Command = SettingsCommand.Back },
        };
        foreach (var action in KeyActions.All)
            rows.Add(new SettingsRow(action.Title(), RowKind.Key, 1, (int)action) { Action = action, Value = s => KeyNames.Display(s.Keys[action]) });
        rows.Add(new SettingsRow("Default keys", RowKind.Command, 1, SlotsPerColumn - 1) { Command = SettingsCommand.DefaultKeys });
        return [.. rows];
    }

    private static string Percent(float fraction) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(fraction * 100):0}%");

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>A volume a tenth up or down, landing on tenths, within 0 and 1.</summary>
    private static float Tenths(float value, int by) => Math.Clamp(MathF.Round(value * 10 + by) / 10, 0f, 1f);

    /// <summary>The next step of the interface's size that way; a size between steps (written by hand) goes to the nearest that way.</summary>
    private static float InterfaceStep(float value, int by)
    {
        var steps = GameSettings.InterfaceScaleSteps;
        return by > 0
            ? steps.FirstOrDefault(s => s > value + 1e-3f, steps[^1])
            : steps.LastOrDefault(s => s < value - 1e-3f, steps[0]);
    }
}
