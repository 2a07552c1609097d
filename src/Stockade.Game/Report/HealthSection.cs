/*
 * Writes two independent fields, playerHealth and playerBase, each from the first matching part in
 * the scene, so one can be null while the other is filled.
 */
using System.Text.Json;
using Stockade.Reading;
using static Stockade.Game.Report.ReportWriting;

namespace Stockade.Game.Report;

/// <summary>The character's and the player base's hit points and full hit points.</summary>
internal sealed class HealthSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        if (subject.FindFirst<ICharacter>() is { } character)
        {
            writer.WriteStartObject("playerHealth");
            writer.WriteNumber("hp", Rounded(character.Hp));
            writer.WriteNumber("full", Rounded(character.FullHp));
            // Hit points are rounded to two decimals, so 0.004 left shows as 0; this flag comes
            // from the character itself, not from the rounded number.
            writer.WriteBoolean("dead", character.IsDead);
            writer.WriteEndObject();
        }
        else
        {
            // Also reached before the first scene; the key stays in the dump.
            writer.WriteNull("playerHealth");
        }
        if (subject.FindFirst<IPlayerBase>() is { } playerBase)
        {
            writer.WriteStartObject("playerBase");
            writer.WriteNumber("hp", Rounded(playerBase.Hp));
            writer.WriteNumber("full", Rounded(playerBase.FullHp));
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("playerBase");
        }
    }
}
