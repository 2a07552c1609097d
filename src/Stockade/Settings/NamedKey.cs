/*
 * Reads a keyboard key from a JSON string by matching it, in any case, against the desktop keys'
 * enum names.
 */
using System.Text.Json;
using Raylib_cs;
using Stockade.Engine.Content;

namespace Stockade.Settings;

/// <summary>A key as settings.json names it (<see cref="KeyNames.Parse"/>): "W", "Space", "F11".</summary>
internal readonly record struct NamedKey(KeyboardKey Key) : IAuthoredValue<NamedKey>
{
    public static string Expected => "the name of a key such as \"W\", \"Space\" or \"F11\"";

    public static bool TryRead(JsonElement json, out NamedKey value)
    {
        var key = json.ValueKind == JsonValueKind.String ? KeyNames.Parse(json.GetString()!) : null;
        // A failed read leaves the enum's zero value here, so only the returned bool tells.
        value = new NamedKey(key ?? default);
        return key is not null;
    }
}
