using System.Text.Json;
using Stockade.Reading;

namespace Stockade.Game.Report;

/// <summary>How the sections of the state dump write numbers, counts and absent values.</summary>
internal static class ReportWriting
{
    /// <summary>Decimals kept of positions and hit points: loose physics bodies may differ slightly from one process to the next.</summary>
    public const int PositionDecimals = 2;

    /// <summary>Rounded to <see cref="PositionDecimals"/>, with -0 written as 0.</summary>
    public static double Rounded(float value)
    {
        var rounded = Math.Round(value, PositionDecimals, MidpointRounding.AwayFromZero);
        return rounded == 0 ? 0 : rounded;
    }

    /// <summary>The amounts added up by their kind's name, names in ordinal order.</summary>
    public static SortedDictionary<string, int> ByName(IEnumerable<DropAmount> amounts)
    {
        var named = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (kind, count) in amounts)
            named[kind.Name] = named.GetValueOrDefault(kind.Name) + count;
        return named;
    }

    /// <summary>An object of counts by name, names in ordinal order.</summary>
    public static void WriteCounts(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, int> counts)
    {
        writer.WriteStartObject(name);
        foreach (var (kind, count) in counts.OrderBy(d => d.Key, StringComparer.Ordinal))
            writer.WriteNumber(kind, count);
        writer.WriteEndObject();
    }

    public static void WriteStringOrNull(Utf8JsonWriter writer, string name, string? value)
    {
        if (value is null)
            writer.WriteNull(name);
        else
            writer.WriteString(name, value);
    }

    public static void WriteNumberOrNull(Utf8JsonWriter writer, string name, int? value)
    {
        if (value is { } number)
            writer.WriteNumber(name, number);
        else
            writer.WriteNull(name);
    }
}
