using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stockade.Engine.Preferences;

/// <summary>The save file's layout: <c>{ "format", "version", "values": { key: { kind: value } } }</c>.</summary>
internal static class PreferenceFile
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Fills <paramref name="values"/> from the file's bytes; returns what is wrong with them, or null.
    /// Nothing is added to <paramref name="values"/> unless the whole file reads.
    /// </summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> values)
    {
        // Editors that save UTF-8 with a byte-order mark still leave a good save behind.
        if (bytes.StartsWith(ByteOrderMark))
            bytes = bytes[ByteOrderMark.Length..];
        var read = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        string? problem;
        try
        {
            problem = UndecodableText(bytes) ?? Fill(
                JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }), read);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message.Split(" LineNumber:", 2)[0].TrimEnd('.', ' ');
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or
                                      OverflowException or InsufficientExecutionStackException)
        {
            // Whatever else the reader cannot take makes the file unreadable, never the game fail to start.
            problem = "it cannot be read: " + e.Message;
        }
        if (problem is not null)
            return problem;
        foreach (var (key, value) in read)
            values[key] = value;
        return null;
    }

    // The save is written at every change the game makes (a drop carried, a level paid), many
    // times a minute: the file is written straight from the values into one buffer kept for it,
    // which a tree of nodes and a serializer set up anew for each write would not be.
    [ThreadStatic] private static Writing? writing;

    /// <summary>
    /// The file's bytes for <paramref name="values"/>, keys in ordinal order, indented; valid until
    /// the next call on the same thread.
    /// </summary>
    public static ReadOnlySpan<byte> Serialize(Dictionary<string, PreferenceValue> values)
    {
        var state = writing ??= new Writing();
        var keys = state.Keys;
        keys.Clear();
        foreach (var key in values.Keys)
            keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        state.Buffer.ResetWrittenCount();
        var writer = state.Writer;
        writer.Reset(state.Buffer);
        writer.WriteStartObject();
        writer.WriteString("format", PreferenceStore.Format);
        writer.WriteNumber("version", PreferenceStore.Version);
        writer.WriteStartObject("values");
        foreach (var key in keys)
        {
            var value = values[key];
            writer.WritePropertyName(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteStartObject();
                    writer.WriteNumber("int", value.Int);
                    writer.WriteEndObject();
                    break;
                // JSON has no NaN or infinity: those are written as their names.
                case PreferenceKind.Float when !float.IsFinite(value.Float):
                    writer.WriteStartObject();
                    writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                    writer.WriteEndObject();
                    break;
                case PreferenceKind.Float:
                    writer.WriteStartObject();
                    writer.WriteNumber("float", value.Float);
                    writer.WriteEndObject();
                    break;
                case PreferenceKind.String:
                    writer.WriteStartObject();
                    writer.WriteString("string", value.String);
                    writer.WriteEndObject();
                    break;
                default:
                    // An entry the store could not understand goes back as it came.
                    if (JsonNode.Parse(value.String!) is { } kept)
                        kept.WriteTo(writer);
                    else
                        writer.WriteNullValue();
                    break;
            }
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        keys.Clear();
        return state.Buffer.WrittenSpan;
    }

    private sealed class Writing
    {
        public readonly List<string> Keys = [];
        public readonly ArrayBufferWriter<byte> Buffer = new(4096);
        public readonly Utf8JsonWriter Writer;

        public Writing() => Writer = new Utf8JsonWriter(Buffer, new JsonWriterOptions { Indented = true });
    }

    /// <summary>
    /// Decodes every key and text of the file once, up front: text that is not UTF-8, or an escaped
    /// half of a UTF-16 pair, would otherwise throw wherever it is first read, long after start-up.
    /// </summary>
    private static string? UndecodableText(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.String))
                continue;
            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                var what = reader.TokenType == JsonTokenType.PropertyName ? "a key" : "a text";
                return $"{what} at byte {reader.TokenStartIndex} is not valid UTF-8 or holds half of a UTF-16 pair";
            }
        }
        return null;
    }

    private static string? Fill(JsonNode? root, Dictionary<string, PreferenceValue> values)
    {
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
            "float" when TryReadFloat(value, out var f) => PreferenceValue.Of(f),
            "string" when value.TryGetValue<string>(out var s) => PreferenceValue.Of(s),
            _ => null,
        };
    }

    /// <summary>
    /// A number that fits a float, or the name of NaN or an infinity as <see cref="Serialize"/> writes
    /// it. A number beyond a float's range (1e39) is not taken for infinity: the game never writes one.
    /// </summary>
    private static bool TryReadFloat(JsonValue value, out float result)
    {
        if (value.TryGetValue<float>(out result) && float.IsFinite(result))
            return true;
        if (value.TryGetValue<double>(out var number))
        {
            result = (float)number;
            return float.IsFinite(result);
        }
        result = value.TryGetValue<string>(out var name) ? name switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        } : 0f;
        return !float.IsFinite(result);
    }
}
