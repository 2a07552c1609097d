/*
 * Loads the real content folder and plays two seconds of it, so that a mistake in the shipped data
 * fails a test. Both tests find the folder through GameFixture.
 */
using Stockade.Game.Level;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests;

public class ShippedContentTests
{
    [Fact]
    public void The_shipped_content_loads_without_errors()
    {
        var content = GameContent.Load(GameFixture.ShippedContentDirectory);

        Assert.Contains(content.Project.StartScene, content.Scenes.Keys);
        // Single also fails when there is no level table or more than one. Level numbers run from
        // 1 to TotalLevels inclusive.
        var table = content.Assets.Values.OfType<LoadLevelManager>().Single();
        Assert.All(Enumerable.Range(1, table.TotalLevels), n => Assert.Contains(LoadLevelManager.SceneName(n), content.Scenes.Keys));
    }

    [Fact]
    public void The_game_starts_at_the_start_up_scene_and_plays_the_first_level()
    {
        using var scope = Platform.Use(Platform.InMemory());
        var engine = new GameEngine(GameContent.Load(GameFixture.ShippedContentDirectory), seed: 3, log: new RecordingLog());
        engine.LoadScene(engine.Content.Project.StartScene);

        engine.Run(2f);

        Assert.Equal("Level 1", engine.ActiveScene!.Name);
        Assert.Empty(((RecordingLog)engine.Log).Messages);
    }
}
