/*
 * Writes one array entry per crate spot, in the order FindAll returns them, into the JSON object
 * the caller has open.
 */
using System.Text.Json;
using Stockade.Reading;
using static Stockade.Game.Report.ReportWriting;

namespace Stockade.Game.Report;

/// <summary>Each crate spot's crate (its kind, or null) and whether it has landed.</summary>
internal sealed class CrateSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        writer.WriteStartArray("airdrops");
        foreach (var spot in subject.FindAll<ICrateSpot>())
        {
            writer.WriteStartObject();
            writer.WriteString("spot", spot.Path);
            // A spot without a crate keeps its entry, with a null name passed on.
            WriteStringOrNull(writer, "crate", spot.Crate?.Name);
            writer.WriteBoolean("landed", spot.IsLanded);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
