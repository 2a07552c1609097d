/*
 * Writes three properties in turn: enemy counts by name, an array of enemy structures and an array
 * of gun towers. Bases and towers share WriteStructure, so their entries have the same shape and
 * differ in the "kind" text.
 */
using System.Text.Json;
using Stockade.Reading;
using static Stockade.Game.Report.ReportWriting;

namespace Stockade.Game.Report;

/// <summary>
/// The enemies present by kind (their object's name), alive or dying; the enemy's base and towers
/// still standing with their hit points; and every gun tower's ammunition.
/// </summary>
internal sealed class EnemySection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        var byKind = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // GetValueOrDefault gives 0 for a name not met before, so the first enemy of a kind counts
        // as 1.
        foreach (var enemy in subject.FindAll<IEnemy>())
            byKind[enemy.Name] = byKind.GetValueOrDefault(enemy.Name) + 1;
        WriteCounts(writer, "enemies", byKind);

        writer.WriteStartArray("enemyStructures");
        foreach (var enemyBase in subject.FindAll<IEnemyBase>())
            WriteStructure(writer, enemyBase, "EnemyBase");
        foreach (var tower in subject.FindAll<ITower>())
        {
            // Bases are listed unfiltered, but towers come from both sides, so the player's own
            // are skipped here.
            if (!tower.BelongsToPlayer)
                WriteStructure(writer, tower, "Tower");
        }
        writer.WriteEndArray();

        writer.WriteStartArray("gunTowers");
        // No side is checked here: a gun tower is listed whoever owns it.
        foreach (var gun in subject.FindAll<IGunTower>())
        {
            writer.WriteStartObject();
            writer.WriteString("tower", gun.Path);
            writer.WriteNumber("ammo", gun.Ammo);
            writer.WriteNumber("capacity", gun.AmmoCapacity);
            writer.WriteBoolean("atCharacter", gun.FiresAtCharacter);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// Writes one complete object without a property name, so the caller must have an array open.
    /// </summary>
    private static void WriteStructure(Utf8JsonWriter writer, IStructure structure, string kind)
    {
        writer.WriteStartObject();
        writer.WriteString("structure", structure.Path);
        writer.WriteString("kind", kind);
        writer.WriteNumber("hp", Rounded(structure.Hp));
        writer.WriteEndObject();
    }
}
