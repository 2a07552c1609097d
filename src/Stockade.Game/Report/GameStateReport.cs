using System.Text.Json;
using Stockade.Engine.Preferences;
using Stockade.Reading;

namespace Stockade.Game.Report;

/// <summary>
/// The game's state at one moment, between frames, as a state dump shows it, read through the read
/// model: the scene, the level's state and waves, the player and what it carries, the tutorial, the
/// HUD, the buildings, crates, enemies, nodes, sites and drops, the money and every value of the
/// save. Each part of the game that a scripted run should be able to check adds a section to
/// <see cref="Sections"/>, in the order the dump shows them.
/// </summary>
public static class GameStateReport
{
    private static readonly IReportSection[] Sections =
    [
        new FlowSection(),
        new CharacterSection(),
        new TutorialSection(),
        new HudSection(),
        new ProcessingSection(),
        new CrateSection(),
        new HealthSection(),
        new EnemySection(),
        new NodeSection(),
        new SiteSection(),
        new DropSection(),
        new SaveSection(),
    ];

    /// <summary>
    /// Writes the report's fields into the JSON object <paramref name="writer"/> is in: the game as
    /// <paramref name="game"/> reads it, and every value of <paramref name="save"/>.
    /// </summary>
    public static void WriteFields(Utf8JsonWriter writer, IGame game, PreferenceStore save)
    {
        var subject = new ReportSubject(game, save);
        foreach (var section in Sections)
            section.Write(writer, subject);
    }
}
