namespace Stockade.Reading;

/// <summary>Where a level stands: before its start, in play, won or lost.</summary>
public enum LevelState
{
    Init,
    Game,
    Win,
    Lose,
}
