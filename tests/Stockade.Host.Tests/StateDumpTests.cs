/*
 * Runs the game without a window through PlayFolder and checks the JSON state dump it writes at
 * the end. A test first puts a save, an input script or content into its folder, then runs the
 * game with --dump-state and compares the dump, the exit code and the messages. The expected
 * numbers rest on a fixed seed and on 60 frames for each second of game time, so they change with
 * the script, the save or the length of the run. The last two tests cover failure: a bad script
 * stops the run before it starts, and a dump that cannot be written fails it at the end. In both,
 * the saved values must survive.
 */
using System.Text.Json.Nodes;

namespace Stockade.Host.Tests;

public sealed class StateDumpTests : IDisposable
{
    /// <summary>
    /// Each value is wrapped in an object that names its type. "odd" has the type bool, which the
    /// dump reports as unreadable, and "win_battles" is a string that itself holds JSON.
    /// </summary>
    private const string SavedValues = """
        {
          "money": { "int": 40 },
          "last_level": { "int": 2 },
          "win_battles": { "string": "{\"Elements\":[\"level1\"]}" },
          "player_base_hp": { "float": 0.5 },
          "odd": { "bool": true }
        }
        """;

    /// <summary>
    /// Times are in seconds. The run lasts 3 s, so the entry at 9 is never reached, and the click
    /// names an object the level does not have, so that the dump has both an unplayed entry and a
    /// warning to show.
    /// </summary>
    private const string Script = """
        { "actions": [
            { "at": 0.5, "move": [0, 1] },
            { "at": 1, "click": "Shop Button" },
            { "at": 2, "release": true },
            { "at": 9, "move": [1, 0] }
        ] }
        """;

    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The script path is separate from the run's folder, so that two runs in different folders can
    /// share one script. The save and the dump belong to the folder given.
    /// </summary>
    private (int Code, string Output, string Errors) RunLevel(PlayFolder run, string scriptPath, params string[] more) =>
        PlayFolder.Run(["--headless", "--seconds", "3", "--seed", "7", "--prefs", run.SavePath, "--input", scriptPath,
            "--dump-state", run.DumpPath, .. more]);

    [Fact]
    public void The_dump_holds_the_scene_the_level_state_the_player_the_money_and_every_saved_value_by_key()
    {
        folder.WriteSave(SavedValues);

        var (code, output, _) = RunLevel(folder, folder.WriteScript(Script));

        Assert.Equal(0, code);
        Assert.Contains($"state written to {folder.DumpPath}", output);
        var dump = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
        Assert.Equal("stockade-state", (string?)dump["format"]);
        // The level comes from "last_level" in the save.
        Assert.Equal("Level 2", (string?)dump["scene"]);
        Assert.Equal("Init", (string?)dump["gameState"]);
        Assert.Equal(0, (int?)dump["wave"]);
        Assert.Equal(0, (int?)dump["livingEnemies"]);
        Assert.Null(dump["nextWaveTimer"]);
        // From its start at [0, 0, -6], up the screen (+z) from 0.5 s to 2 s at 6 units a second.
        Assert.Equal("[0,0,3]", dump["playerPosition"]!.ToJsonString());
        // On the way it picked up the drops lying by the path, and saved them.
        Assert.Equal("""{"Crystal":1,"Stone":1,"Wood":1}""", dump["carriedDrops"]!.ToJsonString());
        Assert.Equal(40, (int?)dump["money"]);
        var save = dump["save"]!.AsObject();
        // The keys come out in alphabetical order, not in the order of the save. "player_store"
        // was not in the save; the run added it for the drops picked up.
        Assert.Equal(["last_level", "money", "odd", "player_base_hp", "player_store", "win_battles"], save.Select(p => p.Key));
        // The stored value is a string of JSON, so it is parsed a second time to count its
        // elements, one for each of the three drops.
        var carried = JsonNode.Parse((string)save["player_store"]!["string"]!)!["Elements"]!.AsArray();
        Assert.Equal(3, carried.Count);
        // Taken out after its own check, so that the rest can be compared whole with what was
        // saved before the run.
        save.Remove("player_store");
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""
            {
              "last_level": { "int": 2 },
              "money": { "int": 40 },
              "odd": { "unreadable": "{\"bool\":true}" },
              "player_base_hp": { "float": 0.5 },
              "win_battles": { "string": "{\"Elements\":[\"level1\"]}" }
            }
            """), save), save.ToJsonString());
        Assert.Equal("""{"seed":7,"frames":180,"time":3}""", dump["run"]!.ToJsonString());
        var played = dump["input"]!["played"]!.AsArray();
        // At 60 frames a second 0.5 s is 30 full frames, so the entry plays in frame 31. In the
        // same way 1 s gives 61 and 2 s gives 121.
        Assert.Equal([(0, 31), (1, 61), (2, 121)], played.Select(p => ((int)p!["entry"]!, (int)p["frame"]!)));
        // A click that finds nothing still counts as played and carries its warning, without
        // failing the run.
        Assert.Contains("no control on an object named 'Shop Button'", (string?)played[1]!["warning"]);
        Assert.Equal("[3]", dump["input"]!["unplayed"]!.ToJsonString());
    }

    [Fact]
    public void Two_runs_with_the_same_seed_script_and_options_write_the_same_dump()
    {
        using var second = new PlayFolder();
        var script = folder.WriteScript(Script);
        folder.WriteSave(SavedValues);
        second.WriteSave(SavedValues);

        Assert.Equal(0, RunLevel(folder, script).Code);
        Assert.Equal(0, RunLevel(second, script).Code);

        // Compared as text, so order and number format count too. The runs use different folders,
        // so a folder's path in the dump would make them differ.
        Assert.Equal(File.ReadAllText(folder.DumpPath), File.ReadAllText(second.DumpPath));
    }

    [Fact]
    public void A_dump_of_content_without_a_hub_or_a_player_says_so_with_nulls()
    {
        // The content is one object with a canvas, so there is no player to report. No save is
        // written either, which leaves "save" an empty object, and without --input there is no
        // input to report.
        folder.WriteContent("""[ { "name": "Screen", "components": { "Canvas": {} } } ]""");

        var (code, _, _) = PlayFolder.Run("--headless", "--seconds", "0.5", "--prefs", folder.SavePath,
            "--content", folder.ContentPath, "--dump-state", folder.DumpPath);

        Assert.Equal(0, code);
        var dump = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
        Assert.Equal("Menu", (string?)dump["scene"]);
        Assert.Null(dump["gameState"]);
        Assert.Null(dump["playerPosition"]);
        Assert.Equal("{}", dump["save"]!.ToJsonString());
        Assert.Null(dump["input"]);
    }

    [Fact]
    public void A_bad_script_exits_2_with_one_line_per_problem_before_anything_runs_or_is_written()
    {
        folder.WriteSave(SavedValues);
        var saved = File.ReadAllBytes(folder.SavePath);
        // Has three separate mistakes: a time that goes back, a misspelt key and two actions in
        // one entry. The comma after the last entry is accepted and must not be counted as a
        // fourth.
        var script = folder.WriteScript("""
            { "actions": [
                { "at": 1, "move": [0, 1] },
                { "at": 0.5, "release": true },
                { "at": 2, "clik": "Play" },
                { "at": 3, "move": [0, 1], "release": true },
            ] }
            """);

        var (code, output, errors) = RunLevel(folder, script);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The whole error output is compared, so there may be nothing beyond the heading and one
        // line for each problem, in the order of the script. Each line gives the path of the entry
        // at fault, with entries counted from zero.
        Assert.Equal(
        [
            "stockade: The input script has 3 errors:",
            $"  {script}: /actions/1/at: times must not go back: 0.5 comes after 1 (/actions/0/at); entries are applied in the order written",
            $"  {script}: /actions/2/clik: unknown key 'clik' (did you mean 'click'?)",
            $"  {script}: /actions/3: expects one action of \"move\", \"release\", \"click\" or \"walkTo\", found \"move\" and \"release\"",
        ], errors.TrimEnd().Split(Environment.NewLine));
        Assert.Equal(saved, File.ReadAllBytes(folder.SavePath));
        Assert.False(File.Exists(folder.DumpPath));
    }

    [Fact]
    public void A_dump_that_cannot_be_written_fails_the_run_and_leaves_the_save_alone()
    {
        folder.WriteSave(SavedValues);
        // The dump's folder was fine when the run was checked and is gone, a file in its place, by the end.
        var place = Path.Combine(folder.Root, "out");
        Directory.CreateDirectory(place);
        var dump = Path.Combine(place, "state.json");

        var (code, _, log) = PlayFolder.RunHeadlessToEnd(
            engine =>
            {
                // At 60 frames a second, frame 60 is the end of this one-second run: after the
                // path was checked at the start, and before the dump is written.
                if (engine.Clock.FrameCount != 60)
                    return;
                // Delete without the recursive option throws if the folder has anything in it, so
                // this also shows that no part of the dump was written there early.
                Directory.Delete(place);
                File.WriteAllText(place, "");
            },
            "--headless", "--seconds", "1", "--prefs", folder.SavePath, "--dump-state", dump);

        // A run that fails at the end exits with 1, while a script refused at the start exits with
        // 2.
        Assert.Equal(1, code);
        var line = Assert.Single(log.Messages);
        Assert.StartsWith($"error: could not write the state dump to {dump}:", line);
        // The run may have saved what the character picked up; what was saved before is all still there.
        var values = JsonNode.Parse(File.ReadAllText(folder.SavePath))!["values"]!.AsObject();
        // Goes through the values from before the run and not those in the file, so additions are
        // allowed but a lost or altered value fails under its key. That includes "odd", which the
        // game cannot read but must still keep.
        foreach (var (key, value) in JsonNode.Parse(SavedValues)!.AsObject())
            Assert.True(JsonNode.DeepEquals(value, values[key]), key);
    }
}
