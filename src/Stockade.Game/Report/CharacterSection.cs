/*
 * Adds the character's position, carried drops and stack size to the JSON object the caller has
 * open. With no character the three keys are still written, so a reader can count on them: the
 * position is null, the counts come from an empty list and the stack size is passed as null.
 */
using System.Text.Json;
using Stockade.Reading;
using static Stockade.Game.Report.ReportWriting;

namespace Stockade.Game.Report;

/// <summary>Where the character stands (rounded), what it carries by kind and how high its stack is.</summary>
internal sealed class CharacterSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        var character = subject.FindFirst<ICharacter>();
        if (character is not null)
        {
            var position = character.Position;
            writer.WriteStartArray("playerPosition");
            writer.WriteNumberValue(Rounded(position.X));
            writer.WriteNumberValue(Rounded(position.Y));
            writer.WriteNumberValue(Rounded(position.Z));
            writer.WriteEndArray();
        }
        else
        {
            writer.WriteNull("playerPosition");
        }
        WriteCounts(writer, "carriedDrops", ByName(character?.Carrying ?? []));
        WriteNumberOrNull(writer, "stackSize", character?.StackSize);
    }
}
