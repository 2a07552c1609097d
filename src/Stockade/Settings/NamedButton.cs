/*
 * Reads a gamepad button from a JSON string by looking its name up, in any case, in the table
 * ButtonNames keeps.
 */
using System.Text.Json;
using Raylib_cs;
using Stockade.Engine.Content;

namespace Stockade.Settings;

/// <summary>A gamepad button as settings.json names it (<see cref="ButtonNames.Parse"/>): "Start", "Y", "LeftBumper".</summary>
internal readonly record struct NamedButton(GamepadButton Button) : IAuthoredValue<NamedButton>
{
    public static string Expected => "the name of a gamepad button such as \"Start\", \"Y\" or \"LeftBumper\"";

    public static bool TryRead(JsonElement json, out NamedButton value)
    {
        // GetString throws on a number or an object, so the kind is checked first.
        var button = json.ValueKind == JsonValueKind.String ? ButtonNames.Parse(json.GetString()!) : null;
        value = new NamedButton(button ?? default);
        return button is not null;
    }
}
