using System.Text.Json;
using Stockade.Reading;

namespace Stockade.Game.Report;

/// <summary>Each resource node's units left and units when full, in the scene's order.</summary>
internal sealed class NodeSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        writer.WriteStartArray("resourceNodes");
        foreach (var node in subject.FindAll<IResourceNode>())
        {
            writer.WriteStartObject();
            writer.WriteString("node", node.Path);
            writer.WriteNumber("units", node.Units);
            writer.WriteNumber("full", node.FullUnits);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
