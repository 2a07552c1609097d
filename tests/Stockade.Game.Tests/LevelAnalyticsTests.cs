/*
 * Runs each LevelAnalytics operation against a recorder and compares everything it sent with the
 * expected events. Each call sends two events, a progression event and then a level event, both
 * named "level" plus the number passed in.
 */
using Stockade.Engine.Services;
using Stockade.Game.Analytics;

namespace Stockade.Game.Tests;

public class LevelAnalyticsTests
{
    public static TheoryData<string, Action<LevelAnalytics>, AnalyticsEvent[]> Cases => new()
    {
        { "start of level 1", a => a.LevelStart(1),
            [new ProgressionReported(ProgressionStatus.Start, "level1"), new LevelStartReported("level1")] },
        { "finish of level 3", a => a.LevelFinish(3),
            [new ProgressionReported(ProgressionStatus.Complete, "level3"), new LevelFinishReported("level3", LevelResult.Win)] },
        { "failure of level 3", a => a.LevelFail(3),
            [new ProgressionReported(ProgressionStatus.Fail, "level3"), new LevelFinishReported("level3", LevelResult.Lose)] },
        { "the twelfth level, whatever its scene", a => a.LevelStart(12),
            [new ProgressionReported(ProgressionStatus.Start, "level12"), new LevelStartReported("level12")] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_operation_sends_the_progression_event_and_then_the_level_event_under_the_level_name(
        string scenario, Action<LevelAnalytics> report, AnalyticsEvent[] expected)
    {
        var analytics = new RecordingAnalytics();

        report(new LevelAnalytics(analytics));

        // SequenceEqual checks order and count as well as content, so swapped or extra events
        // fail. It relies on events with equal fields comparing equal.
        Assert.True(expected.SequenceEqual(analytics.Events), $"{scenario}: got {string.Join(", ", analytics.Events)}");
    }
}
