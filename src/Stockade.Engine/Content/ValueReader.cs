using System.Collections;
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
internal sealed class ValueReader(IAuthoredFile file, SceneObject? holder)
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

    /// <param name="strayKeys">Set when the object has a key that <paramref name="target"/> does not read there.</param>
    private void BindFields(object target, JsonElement json, string path, out bool strayKeys)
    {
        strayKeys = false;
        var type = AuthoredType.Of(target.GetType());
        var owner = type.Type.Name;
        if (json.ValueKind != JsonValueKind.Object)
        {
            file.Error(path, $"{owner} expects an object of its fields, found {Describe(json)}", owner);
            return;
        }
        foreach (var property in json.EnumerateObject())
        {
            var fieldPath = JsonPointer.Append(path, property.Name);
            if (!type.ByName.TryGetValue(property.Name, out var field))
            {
                file.Error(fieldPath, UnknownKey(type, property.Name), owner);
                strayKeys = true;
                continue;
            }
            var label = $"{owner}.{field.Name}";
            if (field.OnlyWith is { } partner && !json.TryGetProperty(partner, out _))
            {
                file.Error(fieldPath, $"{Subject(label)}belongs with \"{partner}\"", owner);
                strayKeys = true;
                continue;
            }
            if (property.Value.ValueKind == JsonValueKind.Null && type.NeedsValue(field))
            {
                Fail(fieldPath, label, "a value; it may not be null", property.Value);
                continue;
            }
            // The range first: a number far outside it is better told by the range than by its type.
            if (field.Range is not null && !InRange(property.Value, field.Range, fieldPath, label))
                continue;
            var read = TryRead(property.Value, field.Type, field.Nullability, fieldPath, label, out var value);
            if (read && field.NotBlank && value is string text && string.IsNullOrWhiteSpace(text))
            {
                read = Fail(fieldPath, label, "a string that is not blank", property.Value);
                value = null;
            }
            // A file read on its own keeps what of a record or a list could be read.
            if (read || (content is null && value is not null))
                field.Field.SetValue(target, value);
        }
        foreach (var choice in type.Choices)
            CheckChoice(choice, json, path, owner, strayKeys);
    }

    private string UnknownKey(AuthoredType type, string key)
    {
        var hint = Suggestions.DidYouMean(key, type.ByName.Keys);
        if (content is not null)
            return $"{type.Type.Name} has no authored field '{key}'{hint}";
        return hint.Length > 0 ? $"unknown key '{key}'{hint}" : $"unknown key '{key}'; expected {Listed(type.ByName.Keys, "or")}";
    }

    /// <summary>Exactly one of the choice's fields is given; a choice left out in an object with a stray key is that key, misspelt.</summary>
    private void CheckChoice(OneOfAttribute choice, JsonElement json, string path, string owner, bool strayKeys)
    {
        var given = choice.Fields.Where(f => json.TryGetProperty(f, out _)).ToList();
        if (given.Count == 1 || (given.Count == 0 && strayKeys && content is null))
            return;
        var found = given.Count == 0 ? "none" : Listed(given, "and");
        file.Error(path, $"{Subject(owner)}expects one {choice.What} of {Listed(choice.Fields, "or")}, found {found}", owner);
    }

    /// <summary>Keys as messages list them: "a", "b" or "c".</summary>
    private static string Listed(IEnumerable<string> keys, string last)
    {
        var quoted = keys.Select(k => $"\"{k}\"").ToList();
        return quoted.Count < 2 ? string.Concat(quoted) : $"{string.Join(", ", quoted[..^1])} {last} {quoted[^1]}";
    }

    /// <summary>How a message begins that is about <paramref name="label"/>: content names the field; a file read on its own lets its path say.</summary>
    private string Subject(string label) => content is null ? "" : label + " ";

    /// <summary>Every number of a value read for a field with a range (one number, a vector, a list) lies in it.</summary>
    private bool InRange(JsonElement json, ValueRangeAttribute range, string path, string label)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                content?.Loader.RangeObserver?.Invoke(new RangedValue(file.DisplayPath, path, range));
                // A number beyond even a double is left to the read, which says what its type holds.
                if (!json.TryGetDouble(out var number) || range.Contains(number))
                    return true;
                file.Error(path, $"{Subject(label)}must be {range.Description}, found {json.GetRawText()}", label.Split('.', '[')[0]);
                return false;
            case JsonValueKind.Array:
                var ok = true;
                var index = 0;
                foreach (var item in json.EnumerateArray())
                    ok &= InRange(item, range, JsonPointer.Append(path, index++), label);
                return ok;
            default:
                return true;
        }
    }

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
            return ReadList(json, type.GetElementType()!, nullability?.ElementType, path, label, asArray: true, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(json, type.GetGenericArguments()[0], nullability?.GenericTypeArguments.FirstOrDefault(),
                path, label, asArray: false, out value);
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

    private bool ReadLayerMask(JsonElement json, string path, string label, out object? value)
    {
        value = null;
        var project = content!.Loader.Project;
        if (json.ValueKind == JsonValueKind.String && json.GetString() is "Everything" or "Nothing")
            return Ok(json.GetString() == "Everything" ? LayerMask.Everything : LayerMask.Nothing, out value);
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(path, label, "a list of layer names, \"Everything\" or \"Nothing\"", json);
        var bits = 0;
        var ok = true;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            var layer = item.ValueKind == JsonValueKind.String ? project.LayerIndex(item.GetString()!) : -1;
            if (layer < 0)
            {
                var hint = item.ValueKind == JsonValueKind.String ? Suggestions.DidYouMean(item.GetString()!, project.LayerNames) : "";
                Fail(JsonPointer.Append(path, index), label, "the name of a layer of the project", item, hint);
                ok = false;
            }
            else
            {
                bits |= 1 << layer;
            }
            index++;
        }
        value = new LayerMask(bits);
        return ok;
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

    private bool ReadAsset(JsonElement json, Type type, string path, string label, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String)
            return Fail(path, label, $"the path of a {type.Name} asset", json);
        var assetPath = json.GetString()!;
        var asset = content!.Loader.FindAsset(assetPath);
        if (asset is null)
        {
            file.Error(path, $"{label}: there is no asset '{assetPath}'{Suggestions.DidYouMean(assetPath, content.Loader.AssetPaths)}", label);
            return false;
        }
        if (!type.IsInstanceOfType(asset))
        {
            file.Error(path, $"{label} expects a {type.Name} asset, but '{assetPath}' is a {asset.GetType().Name}", label);
            return false;
        }
        value = asset;
        return true;
    }

    private bool ReadTemplate(JsonElement json, Type type, string path, string label, out object? value)
    {
        value = null;
        var wanted = type.GetGenericArguments()[0];
        if (json.ValueKind != JsonValueKind.String)
            return Fail(path, label, $"the path of a template with a {wanted.Name}", json);
        var templatePath = json.GetString()!;
        value = content!.Loader.TemplateReference(templatePath, type, content, path, label);
        return value is not null;
    }

    private bool ReadObjectReference(JsonElement json, Type type, bool nullable, string path, string label, out object? value)
    {
        value = null;
        if (content!.Kind == ContentKind.Asset)
        {
            file.Error(path, $"{label}: a data asset is shared by every scene and cannot refer to an object of one", label);
            return false;
        }
        if (json.ValueKind != JsonValueKind.String)
            return Fail(path, label, $"the path of an object{(type == typeof(SceneObject) ? "" : $" with a {type.Name}")}", json);
        var objectPath = json.GetString()!;
        var target = content.Resolve(objectPath, holder, out var problem);
        if (target is null)
        {
            // An optional reference is left out (or null) when there is none; a path must still lead somewhere.
            var optional = objectPath.Length == 0 && nullable ? "; leave the field out or write null for none" : "";
            file.Error(path, $"{label}: '{objectPath}' does not lead to an object: {problem}{optional}", label);
            return false;
        }
        if (type == typeof(SceneObject))
            return Ok(target, out value);
        if (type == typeof(Transform))
            return Ok(target.Transform, out value);
        var component = target.Components.FirstOrDefault(type.IsInstanceOfType);
        if (component is null)
        {
            var has = target.Components.Count == 0 ? "none" : string.Join(", ", target.Components.Select(c => c.GetType().Name));
            file.Error(path, $"{label} expects an object with a {type.Name}, but '{objectPath}' has no {type.Name} (it has: {has})", label);
            return false;
        }
        value = component;
        return true;
    }

    private bool ReadList(JsonElement json, Type elementType, NullabilityInfo? elementNullability, string path,
        string label, bool asArray, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(path, label, "a list", json);
        var items = new List<object?>();
        var ok = true;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            var read = TryRead(item, elementType, elementNullability, JsonPointer.Append(path, index), $"{label}[{index}]", out var element);
            if (read || (content is null && element is not null))
                items.Add(element);
            ok &= read;
            index++;
        }
        if (asArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            foreach (var item in items)
                list.Add(item);
            value = list;
        }
        return ok;
    }

    private bool ReadRecord(JsonElement json, Type type, string path, string label, out object? value)
    {
        value = null;
        var recordType = AuthoredType.Of(type);
        if (!recordType.CanCreate || recordType.Fields.Count == 0)
        {
            file.Error(path, $"{label} has a type ({type.Name}) that content cannot set", label);
            return false;
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, label, content is null
                ? $"an object with the keys {string.Join(", ", recordType.ByName.Keys.Select(k => $"\"{k}\""))}"
                : $"an object with the fields of {type.Name} ({string.Join(", ", recordType.ByName.Keys)})", json);
        }
        var errorsBefore = file.ErrorCount;
        var record = recordType.Create();
        BindFields(record, json, path, out var strayKeys);
        foreach (var field in recordType.Fields)
        {
            if (field.Required && Missing(field, record, json, strayKeys))
                file.Error(JsonPointer.Append(path, field.Name), content is null ? "must be set" : $"{type.Name}.{field.Name} must be set", type.Name);
        }
        RecordRead?.Invoke(record, path);
        value = record;
        if (file.ErrorCount != errorsBefore)
            return false;
        if (record is IValidatedRecord validated && content is not null)
            content.Loader.CheckLater(validated, content, path, label.Split('.', '[')[0]);
        return true;
    }

    /// <summary>
    /// A required field that holds nothing after the read. A file read on its own reports only a key
    /// left out, once: a value given but wrong is reported as that, and in an object with a stray key
    /// that key is most likely the field, misspelt.
    /// </summary>
    private bool Missing(AuthoredField field, object record, JsonElement json, bool strayKeys) =>
        field.Field.GetValue(record) is null && (content is not null || (!strayKeys && !json.TryGetProperty(field.Name, out _)));

    /// <summary>What a float holds, as messages say it.</summary>
    private static readonly string FloatRange =
        $"a number from {ValueRangeAttribute.Text(-float.MaxValue)} to {ValueRangeAttribute.Text(float.MaxValue)}";

    private static readonly string DoubleRange =
        $"a number from {ValueRangeAttribute.Text(-double.MaxValue)} to {ValueRangeAttribute.Text(double.MaxValue)}";

    private static readonly string IntRange = $"a whole number from {int.MinValue} to {int.MaxValue}";

    /// <summary>
    /// What the value's type holds, when the value is a number of the right kind that lies beyond it
    /// (1e308 for a float, 3000000000 for an int); null for anything else.
    /// </summary>
    private static string? BeyondType(JsonElement json, bool whole)
    {
        if (json.ValueKind != JsonValueKind.Number)
            return null;
        if (whole)
            return IsWhole(json) && !json.TryGetInt32(out _) ? IntRange : null;
        return TryFloat(json, out _) ? null : FloatRange;
    }

    /// <summary>A number without a fraction, however large.</summary>
    private static bool IsWhole(JsonElement json) =>
        json.ValueKind == JsonValueKind.Number && (!json.TryGetDouble(out var d) || Math.Floor(d) == d);

    /// <summary>
    /// A list of numbers that could not be read: a number beyond what its type holds is told at its
    /// own place with that range; any other mistake is told for the whole list.
    /// </summary>
    private bool FailList(string path, string label, string expected, JsonElement json, bool whole = false)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (BeyondType(item, whole) is { } range)
                    return Fail(JsonPointer.Append(path, index), $"{label}[{index}]", range, item);
                index++;
            }
        }
        return Fail(path, label, expected, json);
    }

    private static bool TryFloat(JsonElement json, out float value)
    {
        value = 0;
        return json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out value) && float.IsFinite(value);
    }

    private static bool TryFloats(JsonElement json, int count, out float[] values)
    {
        values = new float[count];
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            return false;
        for (var i = 0; i < count; i++)
        {
            if (!TryFloat(json[i], out values[i]))
                return false;
        }
        return true;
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
