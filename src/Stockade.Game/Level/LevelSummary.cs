using System.Globalization;
using Stockade.Engine.UI;
using Stockade.Game.Save;

namespace Stockade.Game.Level;

/// <summary>
/// The end panel's account of the attempt, filled as the panel shows: its time, the raiders
/// defeated, the drops gathered, what was built, and the level's best time so far (marked when this
/// win set it).
/// </summary>
public sealed class LevelSummary : Component, IValidatedRecord
{
    [Authored] private TextLabel? time;
    [Authored] private TextLabel? raiders;
    [Authored] private TextLabel? drops;
    [Authored] private TextLabel? built;
    [Authored] private TextLabel? best;

    /// <summary>What the best time says when this win set it: {0} is the time.</summary>
    [Authored] private string newBestFormat = "{0}  New best!";

    /// <summary>What the best time says before the level was ever won.</summary>
    [Authored] private string noBestTime = "none yet";

    [Inject] private LevelController levelController;
    [Inject] private GameSave save;

    void IValidatedRecord.Validate(ContentValidation validation) =>
        AuthoredFormat.Check(validation, nameof(newBestFormat), newBestFormat, numbers: 1);

    protected override void OnEnabled()
    {
        var stats = levelController.Stats;
        Fill(time, MinutesAndSeconds(stats.Seconds));
        Fill(raiders, stats.RaidersDefeated.ToString(CultureInfo.InvariantCulture));
        Fill(drops, stats.DropsGathered.ToString(CultureInfo.InvariantCulture));
        Fill(built, stats.SitesPaid.ToString(CultureInfo.InvariantCulture));
        var bestTime = LoadLevelManager.SceneNumber(Scene.Name) is { } level ? save.BestTime(level) : null;
        Fill(best, bestTime is not { } seconds ? noBestTime
            : levelController.IsNewBestTime ? string.Format(CultureInfo.InvariantCulture, newBestFormat, MinutesAndSeconds(seconds))
            : MinutesAndSeconds(seconds));
    }

    /// <summary>Seconds as minutes and seconds ("5:07").</summary>
    public static string MinutesAndSeconds(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, @"{0:m\:ss}", TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds))));

    private static void Fill(TextLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
