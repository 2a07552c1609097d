using Stockade.Reading;

namespace Stockade.Audio.Music;

/// <summary>
/// What the music should be, read off the running game as the read model shows it: the level's
/// land, and whether raiders are out in a running wave. A scene without a level (the start) is
/// a calm meadow.
/// </summary>
internal sealed class MusicCue(IGame game)
{
    private readonly List<IWalker> raiders = [];

    public (LevelLook Look, bool Tense) Read()
    {
        if (game.Level is not { } level || level.FindFirst<ILevelFlow>(alsoHidden: true) is not { } flow)
            return (LevelLook.Meadow, false);
        return (flow.Look, game.State == LevelState.Game && flow.Wave > 0 && !flow.IsCountingDown && RaidersOut(level));
    }

    private bool RaidersOut(ILevel level)
    {
        raiders.Clear();
        level.FindAll(raiders);
        foreach (var raider in raiders)
        {
            if (!raider.IsDead)
                return true;
        }
        return false;
    }
}
