using Stockade.Game.Save;

namespace Stockade.Game.Level;

/// <summary>One level of the campaign as the levels screen shows it.</summary>
/// <param name="Number">The level's scene number ("Level 3" is 3).</param>
/// <param name="Title">Its name.</param>
/// <param name="IsWon">Won at least once.</param>
/// <param name="BestSeconds">The fastest win; null when none is known (never won, or won before wins were timed).</param>
/// <param name="IsUnlocked">It can be played: won already, or the campaign's next.</param>
/// <param name="IsCurrent">The campaign's level, the one Continue plays.</param>
public readonly record struct CampaignLevel(int Number, string Title, bool IsWon, float? BestSeconds, bool IsUnlocked, bool IsCurrent)
{
    /// <summary>What a locked level says unlocks it.</summary>
    public string UnlockedBy => $"Win level {Number - 1} to unlock";
}

/// <summary>
/// The campaign's levels and the ways into them that the host's screens offer: Continue (the
/// campaign's level), a won level played again, Restart. A level played again never moves the
/// level count back; its attempt is kept apart from the campaign's (see <see cref="GameSave.BeginReplay"/>).
/// </summary>
public sealed class Campaign(GameSave save, LoadLevelManager table)
{
    /// <summary>The campaign of <paramref name="engine"/>'s content: its level table and the save; null for content without a table (a test's).</summary>
    public static Campaign? Of(GameEngine engine) =>
        engine.Content.Assets.Values.OfType<LoadLevelManager>().FirstOrDefault() is { } table
            ? new Campaign(engine.Services.Resolve<GameSave>(), table)
            : null;

    /// <summary>The scene number of the campaign's level.</summary>
    public int CurrentLevel => table.GetLevelToLoad(save.LastLevel);

    /// <summary>The scene number of the level being played (a won one played again, or the campaign's).</summary>
    public int PlayingLevel => save.ReplayedLevel ?? CurrentLevel;

    /// <summary><paramref name="scene"/> is the campaign's own level (not a won one played again).</summary>
    public bool IsCampaignLevel(Scene? scene) =>
        save.ReplayedLevel is null && scene?.Name == LoadLevelManager.SceneName(CurrentLevel);

    /// <summary>Restarting the level in <paramref name="scene"/> would lose progress (see <see cref="LevelController.HasProgressToLose"/>).</summary>
    public static bool HasProgressToLose(Scene? scene) =>
        scene?.FindFirst<LevelController>() is { HasProgressToLose: true };

    /// <summary>Every level of the table, the first first.</summary>
    public IReadOnlyList<CampaignLevel> Levels
    {
        get
        {
            var records = save.LevelRecords;
            var lastLevel = save.LastLevel;
            var current = CurrentLevel;
            var levels = new List<CampaignLevel>(table.TotalLevels);
            for (var number = 1; number <= table.TotalLevels; number++)
            {
                // A count past the last level has been through every one of them.
                var best = records.Find(r => r.Level == number)?.BestSeconds;
                var won = number < lastLevel || best is not null;
                levels.Add(new CampaignLevel(number, table.Title(number), won, best, won || number == current, number == current));
            }
            return levels;
        }
    }

    /// <summary>Plays the campaign's level: a level being played again is left, its attempt let go.</summary>
    public void Continue()
    {
        save.EndReplay();
        table.LoadLevel(save.LastLevel);
    }

    /// <summary>
    /// Plays level <paramref name="number"/>: the campaign's own level goes on as Continue does; a won
    /// one is played again from its start; a locked one cannot be played (false).
    /// </summary>
    public bool Play(int number)
    {
        if (number < 1 || number > table.TotalLevels || !Levels[number - 1].IsUnlocked)
            return false;
        if (number == CurrentLevel)
        {
            Continue();
            return true;
        }
        save.BeginReplay(number);
        table.LoadLevel(number);
        return true;
    }

    /// <summary>The level being played, from its start: what its attempt holds is let go.</summary>
    public void Restart()
    {
        save.ResetPlayerSave();
        table.LoadLevel(save.PlayingLevel);
    }
}
