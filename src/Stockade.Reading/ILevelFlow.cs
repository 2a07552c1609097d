namespace Stockade.Reading;

/// <summary>How a level runs: its waves, the countdown to the next, the base they come for, the crates it drops.</summary>
public interface ILevelFlow
{
    /// <summary>The running wave's number; 0 before the first.</summary>
    int Wave { get; }

    /// <summary>A countdown to the next wave is under way.</summary>
    bool IsCountingDown { get; }

    /// <summary>The player's base, once it has made itself known; null before.</summary>
    IPlayerBase? PlayerBase { get; }

    /// <summary>Enemies released in the level so far.</summary>
    int EnemiesReleased { get; }

    /// <summary>Enemies killed in the level so far.</summary>
    int EnemiesKilled { get; }

    /// <summary>Waves seen through to their end.</summary>
    int WavesCompleted { get; }

    /// <summary>The land the level is set in, which its music and surroundings sound of.</summary>
    LevelLook Look { get; }

    /// <summary>The kinds the level's crates can hold.</summary>
    IEnumerable<IDropKind> CrateKinds { get; }
}
