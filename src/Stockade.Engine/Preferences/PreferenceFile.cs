using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stockade.Engine.Preferences;

/// <summary>The save file's layout: <c>{ "format", "version", "values": { key: { kind: value } } }</c>.</summary>
internal static class PreferenceFile
{
    /// <summary>Fills <paramref name="values"/> from the file's bytes; returns what is wrong with them, or null.</summary>
    public static string? Parse(byte[] bytes, Dictionary<string, PreferenceValue> values)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message.Split(" LineNumber:", 2)[0].TrimEnd('.', ' ');
        }
        if (root is not JsonObject file || file["format"]?.GetValueKind() != JsonValueKind.String ||
            file["format"]!.GetValue<string>() != PreferenceStore.Format)
            return $"not a {PreferenceStore.Format} file";
        if (file["version"] is not JsonValue version || !version.TryGetValue<int>(out var number) || number > PreferenceStore.Version)
            return "written by a newer version of the game, or its version is missing";
        if (file["values"] is not JsonObject entries)
            return "it has no \"values\" object";
        foreach (var (key, node) in entries)
        {
            // An entry the store cannot understand is kept as it is and written back unchanged.
            values[key] = ParseValue(node) ?? PreferenceValue.Unreadable(node?.ToJsonString() ?? "null");
        }
        return null;
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        var entries = new JsonObject();
        foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal))
        {
            entries[key] = value.Kind switch
            {
                PreferenceKind.Int => new JsonObject { ["int"] = value.Int },
                // JSON has no NaN or infinity: those are written as their names.
                PreferenceKind.Float when !float.IsFinite(value.Float) => new JsonObject
                    { ["float"] = value.Float.ToString(CultureInfo.InvariantCulture) },
                PreferenceKind.Float => new JsonObject { ["float"] = value.Float },
                PreferenceKind.String => new JsonObject { ["string"] = value.String },
                _ => JsonNode.Parse(value.String!),
            };
        }
        var root = new JsonObject { ["format"] = PreferenceStore.Format, ["version"] = PreferenceStore.Version, ["values"] = entries };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static PreferenceValue? ParseValue(JsonNode? node)
    {
        if (node is not JsonObject entry || entry.Count != 1)
            return null;
        var (kind, content) = entry.First();
        if (content is not JsonValue value)
            return null;
        return kind switch
        {
            "int" when value.TryGetValue<int>(out var i) => PreferenceValue.Of(i),
            "float" when value.TryGetValue<float>(out var f) => PreferenceValue.Of(f),
            "float" when value.TryGetValue<double>(out var d) => PreferenceValue.Of((float)d),
            "float" when value.TryGetValue<string>(out var special) &&
                         float.TryParse(special, NumberStyles.Float, CultureInfo.InvariantCulture, out var named) &&
                         !float.IsFinite(named) => PreferenceValue.Of(named),
            "string" when value.TryGetValue<string>(out var s) => PreferenceValue.Of(s),
            _ => null,
        };
    }
}
