using System.Text.Json;

namespace Stockade.Game.Report;

/// <summary>One part of the state dump: the fields it writes, in their order.</summary>
internal interface IReportSection
{
    void Write(Utf8JsonWriter writer, ReportSubject subject);
}
