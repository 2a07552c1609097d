/*
 * Writes one array entry per processing building, in the order the subject's search of the scene
 * returns them.
 */
using System.Text.Json;
using Stockade.Reading;

namespace Stockade.Game.Report;

/// <summary>Each processing building's held input and stacked output, and whether it is working.</summary>
internal sealed class ProcessingSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        // Opened before the search, so a scene without such buildings, or no scene at all, gives
        // an empty array, not null.
        writer.WriteStartArray("processing");
        foreach (var building in subject.FindAll<IProcessingBuilding>())
        {
            writer.WriteStartObject();
            writer.WriteString("building", building.Path);
            writer.WriteNumber("input", building.HeldInputs);
            writer.WriteNumber("output", building.StackedOutputs);
            writer.WriteBoolean("working", building.IsWorking);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
