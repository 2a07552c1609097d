using Stockade.Engine.Services;

namespace Stockade.Game.Level;

/// <summary>
/// Where the game reports its level progression: each level operation sends the progression event
/// first and then the publisher's level event, both naming the level "level{n}" by the saved level
/// count, so a level played twelfth reports level12 even when its scene comes round again. The
/// tracking hooks of tutorial steps, buildings and locations prepare their parameters and send
/// nothing.
/// </summary>
public static class AnalyticsController
{
    public static void LevelStart(int levelNumber)
    {
        var name = AnalyticsNames.Level(levelNumber);
        var analytics = Platform.Current.Analytics;
        analytics.ProgressionEvent(ProgressionStatus.Start, name);
        analytics.LevelStarted(name, frameRateMeasuring: true, skin: "", gameType: "");
    }

    public static void LevelFinish(int levelNumber)
    {
        var name = AnalyticsNames.Level(levelNumber);
        var analytics = Platform.Current.Analytics;
        analytics.ProgressionEvent(ProgressionStatus.Complete, name);
        analytics.LevelFinished(name, LevelResult.Win, reason: "", enemy: "", gameType: "");
    }

    public static void LevelFail(int levelNumber)
    {
        var name = AnalyticsNames.Level(levelNumber);
        var analytics = Platform.Current.Analytics;
        analytics.ProgressionEvent(ProgressionStatus.Fail, name);
        analytics.LevelFinished(name, LevelResult.Lose, reason: "", enemy: "", gameType: "");
    }

    public static void TutorialStartTrack(int step) => Discard(new() { ["step"] = step });

    public static void TutorialFinishTrack(int step) => Discard(new() { ["step"] = step });

    public static void BuildTrack(string name, string id, int level) =>
        Discard(new() { ["name"] = name, ["id"] = id, ["level"] = level });

    public static void OpenLocation(string id) => Discard(new() { ["id"] = id });

    // These hooks are kept so their callers stay in place, but no event leaves the game through them.
    private static void Discard(Dictionary<string, object> parameters) => _ = parameters;
}
