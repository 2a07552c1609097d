using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// Records and lists: the fields an object names, set one by one, with its choices and the fields it
/// must have; each item of a list.
/// </summary>
internal sealed partial class ValueReader
{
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

    /// <param name="listType">The field's type: an array or a <see cref="List{T}"/> of <paramref name="elementType"/>.</param>
    private bool ReadList(JsonElement json, Type listType, Type elementType, NullabilityInfo? elementNullability, string path,
        string label, out object? value)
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
        if (listType.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(listType, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var list = AuthoredLists.New(elementType);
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
}
