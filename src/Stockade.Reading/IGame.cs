namespace Stockade.Reading;

/// <summary>The game as a player reads it between two frames: the level on screen, the progress kept, the time.</summary>
public interface IGame
{
    /// <summary>The scene on screen; null before the first one.</summary>
    ILevel? Level { get; }

    /// <summary>What the save keeps across levels.</summary>
    IProgress Progress { get; }

    /// <summary>Where the level stands, as every level shares it; null when the game has no such state.</summary>
    LevelState? State { get; }

    /// <summary>Seconds of game time since the game started.</summary>
    double Time { get; }
}
