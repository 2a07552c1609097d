using System.Globalization;

namespace Stockade.Game.Level;

/// <summary>
/// The level table: turns the ever-growing level count of the save into the number of a level
/// scene. Past the last level, play loops over the levels after the tutorial ones.
/// </summary>
public sealed class LoadLevelManager : DataAsset
{
    public const string SceneNameFormat = "Level {0}";

    /// <summary>More level scenes than anyone will author; the check of the table visits each one.</summary>
    public const int MaxLevels = 1000;

    [Authored, Range(1, MaxLevels)] private int totalLevels;
    [Authored, AtLeast(0)] private int tutorialLevels;

    /// <summary>Each level's name on the levels screen, the first level's first; none: the scenes' names.</summary>
    [Authored] private string[] titles = [];

    public int TotalLevels => totalLevels;

    public int TutorialLevels => tutorialLevels;

    /// <summary>The name of level scene <paramref name="sceneNumber"/> as the levels screen shows it.</summary>
    public string Title(int sceneNumber) =>
        sceneNumber >= 1 && sceneNumber <= titles.Length ? titles[sceneNumber - 1] : SceneName(sceneNumber);

    public static string SceneName(int sceneNumber) =>
        string.Format(CultureInfo.InvariantCulture, SceneNameFormat, sceneNumber);

    /// <summary>The number of the level scene named <paramref name="sceneName"/> ("Level 3" is 3); null for a scene that is no level's.</summary>
    public static int? SceneNumber(string sceneName)
    {
        var prefix = SceneNameFormat[..SceneNameFormat.IndexOf('{')];
        return sceneName.StartsWith(prefix, StringComparison.Ordinal) &&
               int.TryParse(sceneName.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number) &&
               number >= 1 && number <= MaxLevels && SceneName(number) == sceneName
            ? number
            : null;
    }

    /// <summary>Replaces every loaded scene with the level scene for level count <paramref name="number"/>.</summary>
    public void LoadLevel(int number) => Engine.LoadScene(SceneName(GetLevelToLoad(number)));

    /// <summary>
    /// The scene number for level count <paramref name="number"/>: the count itself up to the last
    /// level, then tutorialLevels + 1 + ((count − totalLevels − 1) mod (totalLevels − tutorialLevels)).
    /// A count below 1 (only a damaged save holds one) plays the first level.
    /// </summary>
    public int GetLevelToLoad(int number)
    {
        if (number < 1)
            return 1;
        if (number <= totalLevels)
            return number;
        var looped = totalLevels - tutorialLevels;
        if (looped <= 0)
            return number;
        return tutorialLevels + 1 + (number - totalLevels - 1) % looped;
    }

    public override void Validate(ContentValidation validation)
    {
        if (totalLevels < 1)
        {
            validation.Error($"totalLevels must be set, from 1 to {MaxLevels}");
            return;
        }
        // Without titles the levels are called by their scenes' names; with them, each needs its own.
        if (titles.Length > 0 && titles.Length != totalLevels)
            validation.Error($"titles names {titles.Length} level{(titles.Length == 1 ? "" : "s")}, but the level table has {totalLevels}: give each level its name");
        for (var i = 0; i < titles.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(titles[i]))
                validation.Error($"titles[{i}] is empty: level {i + 1} needs a name");
        }
        if (tutorialLevels >= totalLevels)
            validation.Error($"tutorialLevels must be from 0 to totalLevels − 1, so that some levels are left to loop over (it is {tutorialLevels})");
        // A gap of many missing scenes is one message, not one per scene.
        var level = 1;
        while (level <= totalLevels)
        {
            if (validation.Library.Scenes.ContainsKey(SceneName(level)))
            {
                level++;
                continue;
            }
            var first = level;
            while (level < totalLevels && !validation.Library.Scenes.ContainsKey(SceneName(level + 1)))
                level++;
            validation.Error(first == level
                ? $"the level table has {totalLevels} levels, but there is no scene '{SceneName(first)}'"
                : $"the level table has {totalLevels} levels, but there are no scenes '{SceneName(first)}' to '{SceneName(level)}'");
            level++;
        }
    }
}
