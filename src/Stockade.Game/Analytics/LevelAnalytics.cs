using Stockade.Engine.Services;

namespace Stockade.Game.Analytics;

/// <summary>
/// Where the game reports its level progression: each level operation sends the progression event
/// first and then the level event, both naming the level "level{n}" by the saved level count, so a
/// level played twelfth reports level12 even when its scene comes round again. A service every
/// scene can have injected.
/// </summary>
public sealed class LevelAnalytics(IAnalytics analytics)
{
    public void LevelStart(int levelNumber)
    {
        var name = AnalyticsNames.Level(levelNumber);
        analytics.ProgressionEvent(ProgressionStatus.Start, name);
        analytics.LevelStarted(name);
    }

    public void LevelFinish(int levelNumber)
    {
        var name = AnalyticsNames.Level(levelNumber);
        analytics.ProgressionEvent(ProgressionStatus.Complete, name);
        analytics.LevelFinished(name, LevelResult.Win);
    }

    public void LevelFail(int levelNumber)
    {
        var name = AnalyticsNames.Level(levelNumber);
        analytics.ProgressionEvent(ProgressionStatus.Fail, name);
        analytics.LevelFinished(name, LevelResult.Lose);
    }
}
