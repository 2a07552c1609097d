/*
 * Checks what the static AnalyticsController sends to the platform's analytics service. Each case
 * holds a delegate and the events expected from it; the test first installs a recorder as the
 * current platform, then runs the delegate and compares the two lists.
 */
using Stockade.Engine.Services;
using Stockade.Game.Level;

namespace Stockade.Game.Tests;

public class AnalyticsControllerTests
{
    /// <summary>
    /// The calls are wrapped in delegates so that they run inside the test, once the recorder is in
    /// place, and not while the table is built.
    /// </summary>
    public static TheoryData<string, Action, AnalyticsEvent[]> Cases => new()
    {
        { "start of level 1", () => AnalyticsController.LevelStart(1),
            [new ProgressionReported(ProgressionStatus.Start, "level1"), new LevelStartReported("level1", true, "", "")] },
        { "finish of level 3", () => AnalyticsController.LevelFinish(3),
            [new ProgressionReported(ProgressionStatus.Complete, "level3"), new LevelFinishReported("level3", LevelResult.Win, "", "", "")] },
        { "failure of level 3", () => AnalyticsController.LevelFail(3),
            [new ProgressionReported(ProgressionStatus.Fail, "level3"), new LevelFinishReported("level3", LevelResult.Lose, "", "", "")] },
        { "the twelfth level, whatever its scene", () => AnalyticsController.LevelStart(12),
            [new ProgressionReported(ProgressionStatus.Start, "level12"), new LevelStartReported("level12", true, "", "")] },
        { "tutorial steps, buildings and locations", () =>
            {
                // These four operations are expected to send nothing, hence the empty list.
                AnalyticsController.TutorialStartTrack(1);
                AnalyticsController.TutorialFinishTrack(1);
                AnalyticsController.BuildTrack("Sawmill", "sawmill-1", 2);
                AnalyticsController.OpenLocation("north");
            }, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_operation_sends_the_progression_event_and_then_the_publishers_event_under_the_level_name(
        string scenario, Action report, AnalyticsEvent[] expected)
    {
        var analytics = new RecordingAnalytics();
        using var scope = Platform.Use(new Platform { Preferences = Engine.Preferences.PreferenceStore.InMemory(), Analytics = analytics });

        report();

        // Order and number count as well as content: a progression event sent second, or sent
        // twice, fails the case.
        Assert.True(expected.SequenceEqual(analytics.Events), $"{scenario}: got {string.Join(", ", analytics.Events)}");
    }
}
