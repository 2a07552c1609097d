namespace Stockade.Engine.Services;

/// <summary>
/// Where the game reports its progress: progression events for the analytics service, and level
/// start and finish events for the publisher's service. Reporting never fails the game: a service
/// that cannot deliver says so through the log and goes on.
/// </summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>A level (the progression, such as "level12", see <see cref="AnalyticsNames.Level"/>) started, was completed or failed.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>A level started: its id ("level{n}").</summary>
    void LevelStarted(string levelId);

    /// <summary>A level ended: its id, won or lost.</summary>
    void LevelFinished(string levelId, LevelResult result);
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum LevelResult
{
    Win,
    Lose,
}

/// <summary>The names both services know a level by.</summary>
public static class AnalyticsNames
{
    /// <summary>"level12" for level 12: the progression name and the level id.</summary>
    public static string Level(int levelNumber) => "level" + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Reports nowhere.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
    }

    public void LevelStarted(string levelId)
    {
    }

    public void LevelFinished(string levelId, LevelResult result)
    {
    }
}
