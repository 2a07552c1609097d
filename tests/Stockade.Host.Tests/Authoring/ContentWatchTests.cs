/*
 * Runs the game headless on a private copy of the shipped content and edits the copied level file
 * while the run is going, to see what the watcher does with it. The constructor prepares the
 * content and a save that stands at level 2 with 7 Wood. Each test passes a callback that counts
 * frames, changes the file at one frame and looks at the scene some watcher intervals later.
 * Values are stored in locals during the run and asserted after it, so a run that ends too early
 * shows up as a null.
 */
using Stockade.Game.Level;
using Stockade.Game.Player;

namespace Stockade.Host.Tests.Authoring;

/// <summary>Headless --watch runs of a copy of the shipped content whose files change while they run.</summary>
public sealed class ContentWatchTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public ContentWatchTests()
    {
        folder.CopyShippedContent();
        // The store is JSON kept as a string inside the JSON save, hence the escaped quotes. Its 7
        // Wood is the amount the first test expects before and after the change.
        folder.WriteSave("""
            { "last_level": { "int": 2 }, "tutorial_complete": { "int": 1 },
              "player_store": { "string": "{\"Elements\":[{\"Count\":7,\"DropName\":\"Wood\"}]}" } }
            """);
    }

    public void Dispose() => folder.Dispose();

    private string LevelFile => Path.Combine(folder.ContentPath, "scenes", "Level 2.json");

    private string[] Args(string seconds) =>
        ["--headless", "--seconds", seconds, "--seed", "1", "--prefs", folder.SavePath, "--content", folder.ContentPath, "--watch"];

    [Fact]
    public void A_changed_value_rebuilds_the_running_level_with_it_the_character_where_it_stood_and_its_drops_kept()
    {
        var original = File.ReadAllText(LevelFile);
        // Replace returns the text unchanged when it finds nothing, so this stops the test early
        // if the shipped reward is no longer 100.
        Assert.Contains("\"levelReward\": 100", original);
        LevelController? before = null;
        (Vector3 Position, int Wood)? atTheChange = null;
        (int Reward, Vector3 Position, int Wood, bool Started)? after = null;
        var frame = 0;

        PlayFolder.RunHeadless(engine =>
        {
            frame++;
            var scene = engine.ActiveScene!;
            // Walking from frame 30 to 90 takes the character away from where it began, so a
            // rebuild that put it back at its start would fail the distance check.
            if (frame == 30)
            {
                scene.UI.Click("Start Button");
                engine.Input.MoveAxes = new Vector2(1, 0);
            }
            if (frame == 90)
            {
                // The stick is released before the position is taken, so the character is not
                // steered further between the two measurements.
                engine.Input.MoveAxes = Vector2.Zero;
                before = scene.FindFirst<LevelController>();
                var character = scene.FindFirst<PlayerMoveController>()!;
                atTheChange = (character.Transform.Position, Wood(character));
                File.WriteAllText(LevelFile, original.Replace("\"levelReward\": 100", "\"levelReward\": 777"));
            }
            // The edit can fall anywhere between two looks, so the result is read two whole
            // intervals later. That frame must still lie within the 3 seconds of the run.
            if (frame == 90 + 2 * Hosting.Authoring.ContentWatch.FramesBetweenLooks)
            {
                // Both objects are looked up again, because references taken before the change may
                // belong to the level that was replaced.
                var level = scene.FindFirst<LevelController>()!;
                var character = scene.FindFirst<PlayerMoveController>()!;
                after = (level.LevelReward, character.Transform.Position, Wood(character), level.GameState == Game.Core.GameVaultManager.GameState.Game);
            }
        }, Args("3"));

        Assert.NotNull(after);
        Assert.NotNull(before);
        Assert.Equal(777, after.Value.Reward);
        Assert.True(Vector3.Distance(atTheChange!.Value.Position, after.Value.Position) < 0.05f, $"{atTheChange.Value.Position} then {after.Value.Position}");
        Assert.Equal((7, 7, true), (atTheChange.Value.Wood, after.Value.Wood, after.Value.Started));
        // The save the run played on is a copy: the player's own is as it was.
        Assert.DoesNotContain("level_buy_objects", File.ReadAllText(folder.SavePath));
    }

    [Fact]
    public void A_broken_file_keeps_the_last_good_content_running_and_says_so_until_it_is_mended()
    {
        var original = File.ReadAllText(LevelFile);
        Scene? running = null;
        var sameSceneWhileBroken = false;
        var frame = 0;

        var (_, log) = PlayFolder.RunHeadless(engine =>
        {
            frame++;
            if (frame == 30)
            {
                running = engine.ActiveScene;
                // The file stays valid JSON but holds text where a number belongs, so the problem
                // can be reported with its path inside the file.
                File.WriteAllText(LevelFile, original.Replace("\"levelReward\": 100", "\"levelReward\": \"lots\""));
            }
            // Three intervals let the watcher meet the same broken file more than once, and the
            // single warning asserted below shows that it does not repeat itself.
            if (frame == 30 + 3 * Hosting.Authoring.ContentWatch.FramesBetweenLooks)
            {
                sameSceneWhileBroken = ReferenceEquals(running, engine.ActiveScene);
                File.WriteAllText(LevelFile, original);
            }
        }, Args("3"));

        Assert.True(sameSceneWhileBroken);
        var warning = Assert.Single(log.Messages, m => m.StartsWith("warning: the changed content has"));
        Assert.Contains("the game goes on with the last good content", warning);
        Assert.Contains("scenes/Level 2.json: /objects/", warning);
        Assert.Contains("levelReward", warning);
        Assert.Contains(log.Messages, m => m == "info: the content's problems are mended");
        Assert.Contains(log.Messages, m => m.StartsWith("info: content changed: Level 2 rebuilt in "));
    }

    /// <summary>
    /// A store without Wood gives 0 here instead of throwing.
    /// </summary>
    private static int Wood(PlayerMoveController character) =>
        character.Store.Where(pair => pair.Key.Name == "Wood").Sum(pair => pair.Value);
}
