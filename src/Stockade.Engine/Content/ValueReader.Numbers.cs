using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>Numbers: declared ranges, and what a number's type holds when a value lies beyond it.</summary>
internal sealed partial class ValueReader
{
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
}
