/*
 * Gathers the level's state from separate sources: the scene name from the level, the state from
 * the game, waves and counts from the level flow, the countdown from the HUD. Each may be missing
 * on its own, and its keys are still written.
 */
using System.Text.Json;
using Stockade.Reading;
using static Stockade.Game.Report.ReportWriting;

namespace Stockade.Game.Report;

/// <summary>The scene, the level's state, its waves and enemy counts, and the countdown the HUD shows.</summary>
internal sealed class FlowSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        var flow = subject.FindFirst<ILevelFlow>();
        WriteStringOrNull(writer, "scene", subject.Level?.Name);
        WriteStringOrNull(writer, "gameState", subject.Game.State?.ToString());
        WriteNumberOrNull(writer, "wave", flow?.Wave);
        // Without a flow the count is null, not 0, which sets "no waves here" apart from "no
        // enemies left".
        WriteNumberOrNull(writer, "livingEnemies", flow is null ? null : subject.FindAll<IEnemy>().Count);
        if (flow is not null)
        {
            writer.WriteStartObject("enemyCounts");
            writer.WriteNumber("spawned", flow.EnemiesReleased);
            writer.WriteNumber("killed", flow.EnemiesKilled);
            writer.WriteNumber("wavesCompleted", flow.WavesCompleted);
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("enemyCounts");
        }
        WriteStringOrNull(writer, "nextWaveTimer", subject.FindFirst<IHud>()?.WaveCountdown);
    }
}
