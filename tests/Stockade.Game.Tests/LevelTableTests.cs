/*
 * Checks how the level table turns a player's level count into a scene number, and which tables
 * content loading refuses. Each test builds its content in memory from a levels.json and as many
 * empty scenes as it asks for.
 */
using Stockade.Game.Level;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests;

public class LevelTableTests
{
    private static (string, string)[] Levels(int count) =>
        Enumerable.Range(1, count).Select(i => ($"scenes/Level {i}.json", """{ "objects": [] }""")).ToArray();

    private static LoadLevelManager Table(int total, int tutorial) =>
        GameFixture.Load([("assets/levels.json", $$"""{ "LoadLevelManager": { "totalLevels": {{total}}, "tutorialLevels": {{tutorial}} } }"""),
                .. Levels(total)])
            .GetAsset<LoadLevelManager>("levels");

    /// <summary>
    /// Past the total, the scene is tutorial + 1 + (count - total - 1) % (total - tutorial). For 10
    /// levels with 3 tutorials, count 17 gives 4 + 6 % 7 = 10 and count 18 gives 4 + 7 % 7 = 4.
    /// Counts below 1 give scene 1.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 1, 1)]
    [InlineData(10, 3, 10, 10)]
    [InlineData(10, 3, 11, 4)]
    [InlineData(10, 3, 17, 10)]
    [InlineData(10, 3, 18, 4)]
    [InlineData(10, 3, 25, 4)]
    [InlineData(5, 0, 6, 1)]
    [InlineData(5, 0, 10, 5)]
    [InlineData(5, 0, 11, 1)]
    [InlineData(5, 0, 0, 1)]
    [InlineData(5, 0, -4, 1)]
    public void Level_counts_past_the_last_level_loop_over_the_levels_after_the_tutorial(int total, int tutorial, int count, int scene) =>
        Assert.Equal(scene, Table(total, tutorial).GetLevelToLoad(count));

    /// <summary>
    /// Two tutorials out of two levels would leave nothing to loop over. A total out of range is
    /// reported alone, without its missing scenes.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, "tutorialLevels must be from 0 to totalLevels")]
    [InlineData(0, 0, 0, "LoadLevelManager.totalLevels must be from 1 to 1000, found 0")]
    [InlineData(2147483647, 0, 0, "LoadLevelManager.totalLevels must be from 1 to 1000, found 2147483647")]
    [InlineData(3, 1, 2, "there is no scene 'Level 3'")]
    [InlineData(1000, 1, 2, "there are no scenes 'Level 3' to 'Level 1000'")]
    public void A_level_table_that_cannot_work_is_one_content_error(int total, int tutorial, int scenes, string message)
    {
        var error = Assert.Throws<ContentException>(() => GameFixture.Load(
            [("assets/levels.json", $$"""{ "LoadLevelManager": { "totalLevels": {{total}}, "tutorialLevels": {{tutorial}} } }"""),
             .. Levels(scenes)]));

        var only = Assert.Single(error.Errors);
        Assert.Equal("content/assets/levels.json", only.File);
        Assert.Contains(message, only.Message);
    }

    [Fact]
    public void Missing_scenes_between_existing_ones_are_reported_as_ranges()
    {
        // The index starts at 0, so 0, 3 and 4 keep levels 1, 4 and 5, leaving gaps at 2 to 3 and
        // 6 to 9.
        var error = Assert.Throws<ContentException>(() => GameFixture.Load(
            [("assets/levels.json", """{ "LoadLevelManager": { "totalLevels": 9, "tutorialLevels": 1 } }"""),
             .. Levels(9).Where((_, i) => i is 0 or 3 or 4)]));

        Assert.Equal(
            ["there are no scenes 'Level 2' to 'Level 3'", "there are no scenes 'Level 6' to 'Level 9'"],
            error.Errors.Select(e => e.Message[e.Message.IndexOf("there", StringComparison.Ordinal)..]));
    }
}
