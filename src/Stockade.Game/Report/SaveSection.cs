using System.Text.Json;
using Stockade.Engine.Preferences;

namespace Stockade.Game.Report;

/// <summary>The money, then every key of the save with its value (keys in ordinal order), as <c>{ "kind": value }</c> as the save file keeps them.</summary>
internal sealed class SaveSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        writer.WriteNumber("money", subject.Game.Progress.Money);
        var save = subject.Save;
        writer.WriteStartObject("save");
        foreach (var key in save.Keys.Order(StringComparer.Ordinal).ToList())
        {
            var value = save[key]!.Value;
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber("float", value.Float);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString("float", value.ToString());
                    break;
                case PreferenceKind.String:
                    writer.WriteString("string", value.String);
                    break;
                default:
                    // An entry the store could not understand, as the text it found.
                    writer.WriteString("unreadable", value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }
}
