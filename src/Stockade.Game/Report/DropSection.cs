/*
 * Tallies drops by kind name in one pass, then writes both tallies inside a single "drops" object.
 * Three drops of one kind, two Loose and one Flying, give loose 2 and inFlight 1.
 */
using System.Text.Json;
using Stockade.Reading;
using static Stockade.Game.Report.ReportWriting;

namespace Stockade.Game.Report;

/// <summary>Drops lying loose, and those on their way to the character or a level object (rising or flying), by kind.</summary>
internal sealed class DropSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        // Ordinal sorting keeps the key order independent of culture and of the order drops are
        // found in.
        var loose = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var inFlight = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var drop in subject.FindAll<IDrop>())
        {
            // A drop in another phase gets no tally and is left out of the report.
            var counts = drop.Phase switch
            {
                DropPhase.Loose => loose,
                DropPhase.Rising or DropPhase.Flying => inFlight,
                _ => null,
            };
            if (counts is not null)
                counts[drop.Kind.Name] = counts.GetValueOrDefault(drop.Kind.Name) + 1;
        }
        writer.WriteStartObject("drops");
        WriteCounts(writer, "loose", loose);
        WriteCounts(writer, "inFlight", inFlight);
        writer.WriteEndObject();
    }
}
