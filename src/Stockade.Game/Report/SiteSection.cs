using System.Text.Json;
using Stockade.Reading;
using static Stockade.Game.Report.ReportWriting;

namespace Stockade.Game.Report;

/// <summary>Every build site in the scene's order: where it stands, its level, what it still needs and what has arrived.</summary>
internal sealed class SiteSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        writer.WriteStartArray("sites");
        foreach (var site in subject.FindAll<ISite>())
        {
            writer.WriteStartObject();
            writer.WriteString("site", site.Path);
            writer.WriteString("id", site.Id);
            writer.WriteString("kind", site.Kind);
            writer.WriteNumber("level", site.Level);
            writer.WriteNumber("levels", site.Levels);
            writer.WriteBoolean("accepting", site.IsAccepting);
            WriteCounts(writer, "missing", ByName(site.Missing));
            WriteCounts(writer, "delivered", ByName(site.Delivered));
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
