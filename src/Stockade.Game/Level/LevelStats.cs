namespace Stockade.Game.Level;

/// <summary>What an attempt at a level took: seconds of play, raiders defeated, drops gathered, site levels paid.</summary>
public readonly record struct LevelStats(float Seconds, int RaidersDefeated, int DropsGathered, int SitesPaid);
