/*
 * Checks the content the game ships with, and that the content check reports damage to it at the
 * right place. The first tests load and play the shipped folder as it is. The others copy it to a
 * temporary folder, change values with Replace, load the copy again and compare the errors by
 * file, JSON path and message. The shipped folder is only read, and each copy is deleted even when
 * a test fails.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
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
        var table = content.Assets.Values.OfType<LoadLevelManager>().Single();
        // Levels are numbered from 1, and each number up to TotalLevels must have a scene under
        // the name SceneName gives it. Otherwise the game would reach a level it cannot load.
        Assert.All(Enumerable.Range(1, table.TotalLevels), n => Assert.Contains(LoadLevelManager.SceneName(n), content.Scenes.Keys));
    }

    [Fact]
    public void The_game_starts_at_the_start_up_scene_and_plays_the_first_level()
    {
        var engine = new GameEngine(GameContent.Load(GameFixture.ShippedContentDirectory), seed: 3, log: new RecordingLog());
        engine.LoadScene(engine.Content.Project.StartScene);

        engine.Run(2f);

        Assert.Equal("Level 1", engine.ActiveScene!.Name);
        // An empty log matters as much as the scene: a warning during start-up or the first
        // moments of the level also fails the test.
        Assert.Empty(((RecordingLog)engine.Log).Messages);
    }

    [Fact]
    public void Any_single_authored_number_of_the_shipped_content_outside_its_range_fails_the_check_naming_file_path_and_range()
    {
        var copy = Directory.CreateTempSubdirectory("stockade-mutated-").FullName;
        try
        {
            CopyFolder(GameFixture.ShippedContentDirectory, copy);
            var ranged = new List<RangedValue>();
            // The loader calls ranged.Add for each value that has a range, so the test covers new
            // fields without a list of its own.
            ContentLoader.Load(copy, GameContent.Types, "content", ranged.Add);
            // The same place may be reported more than once, and one change per place is enough.
            var values = ranged.DistinctBy(v => (v.File, v.JsonPath)).ToList();
            // Without this, a loader that reported no ranges would leave nothing to check and the
            // test would pass.
            Assert.True(values.Count > 50, $"only {values.Count} ranged values were seen");

            // Every ranged value of one file is put outside its range at once (one load per file):
            // each must still be reported at its own place, since a value out of range stops nothing
            // else in its file from being read.
            var missed = new List<string>();
            foreach (var byFile in values.GroupBy(v => v.File))
            {
                // Reported names start with the "content" label given to the loader, which has to
                // come off to find the file in the copy.
                var file = Path.Combine(copy, byFile.Key["content/".Length..]);
                var original = File.ReadAllText(file);
                // Each replacement works on the text left by the one before. Only values are
                // exchanged, so the remaining paths still lead to their places.
                File.WriteAllText(file, byFile.Aggregate(original, (json, value) => Replace(json, value.JsonPath, value.Range.OutsideValue)));
                try
                {
                    var errors = Assert.Throws<ContentException>(() => GameContent.Load(copy, "content")).Errors;
                    foreach (var value in byFile)
                    {
                        // File, path and the description of the range must all match in one error.
                        // Misses are collected so that a failure lists them together.
                        if (!errors.Any(e => e.File == value.File && e.JsonPath == value.JsonPath && e.Message.Contains(value.Range.Description)))
                            missed.Add($"{value.File}: {value.JsonPath} = {value.Range.OutsideValue}");
                    }
                }
                finally
                {
                    // Putting the file back, even after a failure, means that the next group is
                    // tested with a single damaged file.
                    File.WriteAllText(file, original);
                }
            }
            Assert.Empty(missed);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>A shipped file, one JSON place in it and the value put there ("-" adds to a list), then where and what the check must say.</summary>
    public static TheoryData<string, string, string, string, string, string> Changes => new()
    {
        { "a gun-tower site whose row of counters is named by an empty path",
            "templates/sites/gun-tower.json", "/components/Build/dropContainer", "\"\"",
            "/components/Build/dropContainer", "Build.dropContainer: '' does not lead to an object: the path is empty" },
        { "a gun-tower site whose row of counters is the site itself",
            "templates/sites/gun-tower.json", "/components/Build/dropContainer", "\".\"",
            "", "Build: dropContainer must be a part below the site, and '/Gun Tower Site' is the site itself" },
        { "a gun-tower site whose row of counters is the parent its tower stands under",
            "templates/sites/gun-tower.json", "/components/Build/dropContainer", "\"Building\"",
            "", "Build: dropContainer '/Gun Tower Site/Building' is the buildParent '/Gun Tower Site/Building'" },
        { "a sawmill whose row of counters is where its planks are stacked",
            "templates/sites/sawmill.json", "/components/DropProcessingBuild/dropContainer", "\"Plank Stack\"",
            "", "DropProcessingBuild: dropContainer '/Sawmill Site/Plank Stack' is the stackContainer '/Sawmill Site/Plank Stack'" },
        { "a sawmill that takes more logs for a plank than it can hold",
            "templates/sites/sawmill.json", "/components/DropProcessingBuild/processingLevels/0/InputModifier", "9",
            "", "DropProcessingBuild: processingLevels[0] takes 9 inputs an output but holds only 8 (Capacity); it would never make one" },
        { "a rock that spills more drops at a hit than a run can hold",
            "templates/props/rock.json", "/components/Resource/resourceCountPerTime", "2147483647",
            "/components/Resource/resourceCountPerTime", "Resource.resourceCountPerTime must be from 0 to 1000, found 2147483647" },
        { "a den whose loot is a hundred thousand drops",
            "templates/combat/den.json", "/components/EnemySpawnPoint/loot/0/Count", "100000",
            "/components/EnemySpawnPoint/loot/0/Count", "DropCount.Count must be from 0 to 1000, found 100000" },
        { "a den whose groups, each within its bound, make more enemies a wave than that",
            "templates/combat/den.json", "/components/EnemySpawnPoint/groupSpawnCount", "600",
            "", "EnemySpawnPoint: a wave of 2 groups of 600 (spawnCount × groupSpawnCount) would release 1200 enemies from this point; at most 1000 a wave are allowed" },
        { "a wave label that asks for a second number it is never given",
            "templates/ui/hud.json", "/components/WaveNumberLabel/format", "\"Wave {0} of {1}\"",
            "", "WaveNumberLabel: format 'Wave {0} of {1}' is not a text its numbers can be put into" },
        { "a character whose stack has more cells a layer than an int counts",
            "templates/level/player.json", "/components/PlayerMoveController/gridSize", "[65536, 65536]",
            "/components/PlayerMoveController/gridSize/0", "PlayerMoveController.gridSize must be from 1 to 1000, found 65536" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_shipped_file_changed_at_one_place_fails_the_check_there(
        string change, string file, string pointer, string value, string errorPath, string message)
    {
        var copy = Directory.CreateTempSubdirectory("stockade-changed-").FullName;
        try
        {
            CopyFolder(GameFixture.ShippedContentDirectory, copy);
            var path = Path.Combine(copy, file);
            File.WriteAllText(path, Replace(File.ReadAllText(path), pointer, JsonNode.Parse(value)));

            var errors = Check(copy);

            // One matching error is enough, since a change may cause others too. The failure text
            // lists all that were found.
            Assert.True(errors.Any(e => e.File == $"content/{file}" && e.JsonPath == errorPath && e.Message.Contains(message, StringComparison.Ordinal)),
                $"{change}: no error at content/{file} {errorPath} saying \"{message}\"; got:{Environment.NewLine}" +
                string.Join(Environment.NewLine, errors));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>What --check-content reports: the loader's problems, or else the level checks'.</summary>
    private static IReadOnlyList<ContentError> Check(string folder)
    {
        try
        {
            // Level checks run only on content that loaded. If loading throws, its errors are
            // returned instead, so a caller never sees both kinds together.
            return LevelChecks.Check(GameContent.Load(folder, "content"), "content");
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
    }

    private static string Replace(string json, string pointer, double value) => Replace(json, pointer, JsonValue.Create(value));

    /// <summary>
    /// The pointer needs at least one part, and all but the last must exist. A node that already
    /// has a parent cannot be inserted, so callers pass a new one each time.
    /// </summary>
    private static string Replace(string json, string pointer, JsonNode? value)
    {
        // Comments and trailing commas are accepted on reading but are not written back, which is
        // harmless in a temporary copy.
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // The part before the first slash is empty and is skipped. ~1 must be decoded before ~0:
        // the name "~01" then becomes "~1", while the other order would turn it into "/".
        var parts = pointer.Split('/')[1..].Select(p => p.Replace("~1", "/").Replace("~0", "~")).ToArray();
        // Walks to the container of the last part, reading a part as an index in an array and as a
        // name in an object. For "/components/Build/dropContainer" it stops at Build.
        var parent = parts[..^1].Aggregate(root, (node, part) => node is JsonArray array ? array[int.Parse(part)]! : node[part]!);
        if (parent is JsonArray list && parts[^1] == "-")
            list.Add(value);
        else if (parent is JsonArray items)
            items[int.Parse(parts[^1])] = value;
        else
            parent[parts[^1]] = value;
        return root.ToJsonString();
    }

    private static void CopyFolder(string from, string to)
    {
        // Only files are listed, so empty folders are not copied. The target must not already hold
        // the same files, as File.Copy does not overwrite.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
