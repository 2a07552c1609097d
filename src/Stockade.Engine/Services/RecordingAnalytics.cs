/*
 * Turns each analytics call into a record of its own type on one shared list, which a test can
 * compare with records it builds itself.
 */
namespace Stockade.Engine.Services;

/// <summary>Keeps every event in memory, in order, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> events = [];

    /// <summary>
    /// Only noted: events are kept whether or not this is set.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// A live view, not a copy: events reported later also appear in a list taken earlier.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        events.Add(new ProgressionReported(status, progression));

    public void LevelStarted(string levelId) => events.Add(new LevelStartReported(levelId));

    public void LevelFinished(string levelId, LevelResult result) => events.Add(new LevelFinishReported(levelId, result));
}

/// <summary>An event a <see cref="RecordingAnalytics"/> kept; records compare by value.</summary>
public abstract record AnalyticsEvent;

public sealed record ProgressionReported(ProgressionStatus Status, string Progression) : AnalyticsEvent;

public sealed record LevelStartReported(string LevelId) : AnalyticsEvent;

/// <summary>
/// Never equal to a start report of the same level, since record equality includes the type.
/// </summary>
public sealed record LevelFinishReported(string LevelId, LevelResult Result) : AnalyticsEvent;
