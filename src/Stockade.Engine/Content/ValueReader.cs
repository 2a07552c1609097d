using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Content;

/// <summary>
/// Turns authored JSON into field values. The field's type tells how to read a value: a string is an
/// object path for object, transform and component fields, a template path for template fields and
/// an asset path for data-asset fields. Problems are reported to the file, never thrown. A file read
/// on its own (a <see cref="RecordFile"/>, not content) has nothing to refer to; its messages name
/// places by their path alone, and it keeps what of a record or a list could be read.
/// </summary>
internal sealed partial class ValueReader(IAuthoredFile file, SceneObject? holder)
{
    /// <summary>The content file being read; null for a file read on its own.</summary>
    private readonly ContentFile? content = file as ContentFile;

    /// <summary>Hears of every record read, with its JSON path.</summary>
    public Action<object, string>? RecordRead { get; init; }

    /// <summary>Sets the fields named in <paramref name="json"/> on <paramref name="target"/>.</summary>
    public void BindFields(object target, JsonElement json, string path) => BindFields(target, json, path, out _);

    /// <summary>Reads a whole file's root as a record of <paramref name="type"/>; null when it is not an object.</summary>
    public object? ReadRoot(Type type, JsonElement root)
    {
        ReadRecord(root, type, "", "", out var record);
        return record;
    }

    /// <summary>How a message begins that is about <paramref name="label"/>: content names the field; a file read on its own lets its path say.</summary>
    private string Subject(string label) => content is null ? "" : label + " ";

    /// <summary>Reads one value that may not be null (a vector, a name, a flag).</summary>
    public bool TryRead<T>(JsonElement json, string path, string label, out T value) where T : notnull
    {
        value = default!;
        if (json.ValueKind == JsonValueKind.Null)
            return Fail(path, label, "a value; it may not be null", json);
        var ok = TryRead(json, typeof(T), null, path, label, out var read);
        if (ok && read is T typed)
            value = typed;
        return ok;
    }

    private bool TryRead(JsonElement json, Type type, NullabilityInfo? nullability, string path, string label,
        out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            var nullable = !type.IsValueType ? nullability?.ReadState != NullabilityState.NotNull
                : Nullable.GetUnderlyingType(type) is not null;
            if (!nullable)
                return Fail(path, label, "a value; it may not be null", json);
            return true;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (AuthoredValues.For(type) is { } own)
            return own.Read(json) is { } read ? Ok(read, out value) : Fail(path, label, own.Expected, json);
        if (content is null && NeedsContent(type))
        {
            file.Error(path, $"{label} has a type ({type.Name}) that refers to content; a file read on its own cannot set it", label);
            return false;
        }
        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? Ok(json.GetString(), out value) : Fail(path, label, "a string", json);
        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? Ok(json.GetBoolean(), out value)
                : Fail(path, label, "true or false", json);
        }
        if (type == typeof(int))
        {
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i)
                ? Ok(i, out value)
                : Fail(path, label, BeyondType(json, whole: true) ?? "a whole number", json);
        }
        if (type == typeof(long))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l) ? Ok(l, out value) : Fail(path, label, "a whole number", json);
        if (type == typeof(float))
            return TryFloat(json, out var f) ? Ok(f, out value) : Fail(path, label, BeyondType(json, whole: false) ?? "a number", json);
        if (type == typeof(double))
        {
            return json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) && double.IsFinite(d)
                ? Ok(d, out value)
                : Fail(path, label, json.ValueKind == JsonValueKind.Number ? DoubleRange : "a number", json);
        }
        if (type.IsEnum)
            return ReadEnum(json, type, path, label, out value);
        if (type == typeof(Vector2))
            return TryFloats(json, 2, out var v2) ? Ok(new Vector2(v2[0], v2[1]), out value) : FailList(path, label, "[x, y]", json);
        if (type == typeof(Vector3))
            return TryFloats(json, 3, out var v3) ? Ok(new Vector3(v3[0], v3[1], v3[2]), out value) : FailList(path, label, "[x, y, z]", json);
        if (type == typeof(Vector4))
            return TryFloats(json, 4, out var v4) ? Ok(new Vector4(v4[0], v4[1], v4[2], v4[3]), out value) : FailList(path, label, "[x, y, z, w]", json);
        if (type == typeof(Quaternion))
        {
            return TryFloats(json, 3, out var e)
                ? Ok(Rotation.Euler(e[0], e[1], e[2]), out value)
                : FailList(path, label, "rotation angles [x, y, z] in degrees", json);
        }
        if (type == typeof(Int2))
        {
            return json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 &&
                   json[0].ValueKind == JsonValueKind.Number && json[0].TryGetInt32(out var x) &&
                   json[1].ValueKind == JsonValueKind.Number && json[1].TryGetInt32(out var y)
                ? Ok(new Int2(x, y), out value)
                : FailList(path, label, "[x, y] whole numbers", json, whole: true);
        }
        if (type == typeof(Mathematics.Color))
            return ReadColor(json, path, label, out value);
        if (type == typeof(LayerMask))
            return ReadLayerMask(json, path, label, out value);
        if (type == typeof(Curve))
            return ReadCurve(json, path, label, out value);
        if (typeof(DataAsset).IsAssignableFrom(type))
            return ReadAsset(json, type, path, label, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Template<>))
            return ReadTemplate(json, type, path, label, out value);
        if (IsObjectReference(type))
            return ReadObjectReference(json, type, nullability?.ReadState != NullabilityState.NotNull, path, label, out value);
        if (type.IsArray)
            return ReadList(json, type, type.GetElementType()!, nullability?.ElementType, path, label, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(json, type, type.GetGenericArguments()[0], nullability?.GenericTypeArguments.FirstOrDefault(),
                path, label, out value);
        }
        if (type.IsClass && !typeof(Delegate).IsAssignableFrom(type))
            return ReadRecord(json, type, path, label, out value);

        file.Error(path, $"{label} has a type ({type.Name}) that content cannot set", label);
        return false;
    }

    /// <summary>Layer masks, assets, templates and objects: values that name something of the content.</summary>
    private static bool NeedsContent(Type type) =>
        type == typeof(LayerMask) || typeof(DataAsset).IsAssignableFrom(type) || IsObjectReference(type) ||
        (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Template<>));

    /// <summary>Scene objects, transforms, components, and interfaces that components implement.</summary>
    internal static bool IsObjectReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ||
        type.IsInterface;

    private bool ReadEnum(JsonElement json, Type type, string path, string label, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        var expected = "one of " + string.Join(", ", names);
        if (json.ValueKind != JsonValueKind.String)
            return Fail(path, label, expected, json);
        var text = json.GetString()!;
        if (!names.Contains(text, StringComparer.Ordinal))
            return Fail(path, label, expected, json, Suggestions.DidYouMean(text, names));
        value = Enum.Parse(type, text);
        return true;
    }

    private bool ReadColor(JsonElement json, string path, string label, out object? value)
    {
        value = null;
        const string expected = "a colour: \"#rrggbb\", \"#rrggbbaa\" or [r, g, b] / [r, g, b, a] from 0 to 1";
        if (json.ValueKind == JsonValueKind.String)
        {
            return Mathematics.Color.TryParseHex(json.GetString()!, out var hex)
                ? Ok(hex, out value)
                : Fail(path, label, expected, json);
        }
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is not (3 or 4) ||
            json.EnumerateArray().Any(c => c.ValueKind != JsonValueKind.Number))
            return Fail(path, label, expected, json);
        // Each channel on its own number, so that one far out of range is told as a channel.
        for (var i = 0; i < json.GetArrayLength(); i++)
        {
            if (!json[i].TryGetDouble(out var channel) || channel is < 0 or > 1)
                return Fail(JsonPointer.Append(path, i), label, "a colour channel from 0 to 1", json[i]);
        }
        TryFloats(json, json.GetArrayLength(), out var channels);
        return Ok(channels.Length == 4
            ? new Mathematics.Color(channels[0], channels[1], channels[2], channels[3])
            : new Mathematics.Color(channels[0], channels[1], channels[2]), out value);
    }

    private bool ReadCurve(JsonElement json, string path, string label, out object? value)
    {
        value = null;
        const string key = "[time, value] or [time, value, inTangent, outTangent]";
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(path, label, $"a curve: a list of keys {key}", json);
        var keys = new CurveKey[json.GetArrayLength()];
        for (var i = 0; i < keys.Length; i++)
        {
            var at = JsonPointer.Append(path, i);
            if (!(TryFloats(json[i], 2, out var k) || TryFloats(json[i], 4, out k)))
                return FailList(at, $"{label}[{i}]", $"a key {key}", json[i]);
            if (i > 0 && k[0] <= keys[i - 1].Time)
                return Fail(JsonPointer.Append(at, 0), $"{label}[{i}]", $"a time after the key before it ({keys[i - 1].Time})", json[i][0]);
            keys[i] = k.Length == 2 ? new CurveKey(k[0], k[1]) : new CurveKey(k[0], k[1], k[2], k[3]);
        }
        return Ok(new Curve(keys), out value);
    }

    private static bool Ok(object? result, out object? value)
    {
        value = result;
        return true;
    }

    private bool Fail(string path, string label, string expected, JsonElement found, string hint = "")
    {
        file.Error(path, $"{Subject(label)}expects {expected}, found {Describe(found)}{hint}", label.Split('.', '[')[0]);
        return false;
    }

    internal static string Describe(JsonElement json)
    {
        var text = json.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"a list of {json.GetArrayLength()}",
            JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
            JsonValueKind.Null => "null",
            _ => json.GetRawText(),
        };
        return text.Length > 60 ? text[..57] + "..." : text;
    }
}
