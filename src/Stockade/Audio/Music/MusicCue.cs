using Stockade.Reading;

namespace Stockade.Audio.Music;

/// <summary>
/// What the music should be, read off the running game as the read model shows it: the level's
/// land, and whether raiders are out in a running wave. A scene without a level (the start) is
/// a calm meadow. It is read every frame, so it searches a scene only when a new one is on screen,
/// and counts the raiders out from the level's own tally rather than by searching for them.
/// </summary>
internal sealed class MusicCue(IGame game)
{
    private ILevel? level;
    private ILevelFlow? flow;

    public (LevelLook Look, bool Tense) Read()
    {
        var now = game.Level;
        if (!ReferenceEquals(now, level))
        {
            level = now;
            flow = now?.FindFirst<ILevelFlow>(alsoHidden: true);
        }
        if (flow is null)
            return (LevelLook.Meadow, false);
        var raidersOut = flow.EnemiesReleased > flow.EnemiesKilled;
        return (flow.Look, game.State == LevelState.Game && flow.Wave > 0 && !flow.IsCountingDown && raidersOut);
    }
}
