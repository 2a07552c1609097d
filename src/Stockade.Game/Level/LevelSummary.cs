using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Game.Level;

/// <summary>The end panel's account of the attempt, filled as the panel shows: its time, the raiders defeated, the drops gathered, what was built.</summary>
public sealed class LevelSummary : Component
{
    [Authored] private TextLabel? time;
    [Authored] private TextLabel? raiders;
    [Authored] private TextLabel? drops;
    [Authored] private TextLabel? built;

    [Inject] private LevelController levelController;

    protected override void OnEnabled()
    {
        var stats = levelController.Stats;
        Fill(time, string.Format(CultureInfo.InvariantCulture, @"{0:m\:ss}", TimeSpan.FromSeconds(Math.Max(0, Math.Round(stats.Seconds)))));
        Fill(raiders, stats.RaidersDefeated.ToString(CultureInfo.InvariantCulture));
        Fill(drops, stats.DropsGathered.ToString(CultureInfo.InvariantCulture));
        Fill(built, stats.SitesPaid.ToString(CultureInfo.InvariantCulture));
    }

    private static void Fill(TextLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
