/*
 * Records runs of the game to a file through the command line, plays them back in the same process
 * and compares what the two runs report. One helper makes the recording that the command-line
 * tests start from; they then replay it as it is, against changed content, or with its bytes
 * damaged. The last test drives a session and its recorder by hand, frame by frame, to keep a copy
 * in mid-run. All paths lie in a temporary folder that is deleted after the test, and a recording
 * must exist before anything can replay it.
 */
using System.Text.Json.Nodes;
using Stockade.Hosting.Replays;

namespace Stockade.Host.Tests.Replays;

/// <summary>Runs of the shipped game recorded with --record and played back with --replay.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a save, a
    /// recording or a dump.
    /// </summary>
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Recording => Path.Combine(folder.Root, "run.stkr");

    private string ReplayDump => Path.Combine(folder.Root, "replayed.json");

    /// <summary>A scripted bit of Level 2: start, walk to a tree, chop, meet the first wave.</summary>
    private void RecordScriptedRun()
    {
        // The save has to be in place before the run, as it is what makes the run open on Level 2
        // with the tutorial done.
        folder.WriteSave("""{ "last_level": { "int": 2 }, "tutorial_complete": { "int": 1 } }""");
        folder.WriteScript("""
            { "actions": [
                { "at": 1, "click": "Start Button" },
                { "at": 1.5, "walkTo": "Tree 1", "within": 1.2, "giveUpAfter": 10 },
                { "at": 14, "move": [1, 0.3] },
                { "at": 17, "release": true }
            ] }
            """);
        // The seed is fixed, so the frame and checksum counts and the place of parting that the
        // tests expect do not vary from one recording to the next.
        var (code, output, errors) = PlayFolder.Run("--headless", "--seconds", "30", "--seed", "3", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath, "--dump-state", folder.DumpPath, "--record", Recording);
        Assert.True(code == 0, errors);
        Assert.Contains("recording written to", output);
    }

    [Fact]
    public void A_scripted_run_played_back_headless_ends_in_the_same_state_and_leaves_the_save_it_started_from_alone()
    {
        RecordScriptedRun();
        // Read after the recorded run, which may itself write the save, so that a later difference
        // can only come from the playback.
        var saveAfterTheRun = File.ReadAllBytes(folder.SavePath);

        var (code, output, errors) = PlayFolder.Run("--headless", "--replay", Recording, "--dump-state", ReplayDump);

        Assert.True(code == 0, errors);
        Assert.Contains("replay: played 1800 of 1800 frames (30.00 s of game time), 30 checksums equal", output);
        // The script's own account is the run's, not the state's: the rest is the same to the last digit.
        var recorded = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!.AsObject();
        recorded.Remove("input");
        Assert.Equal(recorded.ToJsonString(), JsonNode.Parse(File.ReadAllText(ReplayDump))!.ToJsonString());
        Assert.Equal(saveAfterTheRun, File.ReadAllBytes(folder.SavePath));
    }

    [Fact]
    public void A_changed_authored_value_stops_the_playback_at_the_first_checksum_that_differs_and_says_where()
    {
        RecordScriptedRun();
        // Copied only after the recording was made, so the recording holds the shipped content and
        // the playback gets the altered one.
        folder.CopyShippedContent();
        var level = Path.Combine(folder.ContentPath, "scenes", "Level 2.json");
        var text = File.ReadAllText(level);
        // Replace does nothing when the text is not found; this check makes a changed or
        // reformatted scene fail here and not as a playback that never parts.
        Assert.Contains("\"firstWaveDelay\": 20", text);
        File.WriteAllText(level, text.Replace("\"firstWaveDelay\": 20", "\"firstWaveDelay\": 21"));

        var (code, output, errors) = PlayFolder.Run("--headless", "--replay", Recording, "--content", folder.ContentPath);

        Assert.Equal(ReplayRunner.PartedExitCode, code);
        // At 60 frames a second, 22.00 s is frame 1320. The 1800-frame run has 30 checksums, one
        // for 60 frames, so this is the 22nd and the 21 before it agreed.
        Assert.Equal("replay: parted from the recording at 22.00 s of game time (frame 1320); the first part to differ: raiders", output.TrimEnd());
        Assert.Contains("warning: the recording was made with other content than this run's", errors);
    }

    /// <summary>
    /// The first value picks the arm of the switch in the test below, where "empty" has no arm of
    /// its own and takes the default one.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not a recording", "it is not a recording of this game (it does not start with STKREPLY)" },
        { "later version", "it is in format version 9; this game reads version 1" },
        { "header cut", "it ends inside its header (the file is cut short)" },
        { "body cut", "without its end record (the file is cut short)" },
        { "body damaged", "its records are damaged" },
        { "empty", "it is empty" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_cut_short_recording_is_one_clear_message_and_exit_code_2(string damage, string message)
    {
        RecordScriptedRun();
        var bytes = File.ReadAllBytes(Recording);
        // The body starts where the header ends, and that place is found by writing the parsed
        // header out again and counting its bytes.
        var headerLength = ReplayFile.Read(bytes).Header.ToBytes().Length;
        // Bytes 0 to 7 are the STKREPLY mark and the version is in bytes 8 and 9, low byte first,
        // so 9, 0 reads as version 9. The body damage overwrites 64 bytes in place, which keeps
        // the length and tells it apart from a cut file.
        var damaged = damage switch
        {
            "not a recording" => "{ \"actions\": [] }"u8.ToArray(),
            "later version" => [.. bytes[..8], 9, 0, .. bytes[10..]],
            "header cut" => bytes[..(headerLength - 5)],
            "body cut" => bytes[..(headerLength + (bytes.Length - headerLength) / 2)],
            "body damaged" => [.. bytes[..headerLength], .. Enumerable.Repeat((byte)0xFF, 64), .. bytes[(headerLength + 64)..]],
            _ => [],
        };
        File.WriteAllBytes(Recording, damaged);

        var (code, output, errors) = PlayFolder.Run("--headless", "--replay", Recording);

        Assert.Equal((2, ""), (code, output));
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"stockade: the recording {Recording} cannot be played: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void A_replay_kept_in_the_middle_of_a_run_plays_back_to_that_moment_and_the_run_goes_on_recording()
    {
        folder.WriteSave("""{ "last_level": { "int": 2 }, "tutorial_complete": { "int": 1 } }""");
        var options = Cli.OptionParser.Parse(["--headless", "--seconds", "3", "--seed", "5", "--prefs", folder.SavePath, "--record", Recording], out _)!;
        var session = Hosting.Runs.GameSession.Start(options, Hosting.Runs.GameSession.LoadContent(options), new RecordingLog(), 60);
        string said;
        using (var recording = RunRecording.Start(options, session, window: false)!)
        {
            for (var frame = 0; frame < 180; frame++)
            {
                // The input is set before BeforeFrame and the frame runs between the two recorder
                // calls. The direction changes at frame 90, so the first half and the whole differ
                // in what they play.
                session.Engine.Input.MoveAxes = frame < 90 ? new Vector2(0, 1) : new Vector2(1, 0);
                recording.BeforeFrame(1 / 60f);
                session.Engine.RunFrame(1 / 60f);
                recording.AfterFrame();
                // Frame 89 is the 90th, and AfterFrame has already run for it, so the kept file
                // holds 90 frames: 1.50 s, with the one checksum of frame 60.
                if (frame == 89)
                    said = recording.Keep("half way");
            }
            Assert.True(recording.Finish(TextWriter.Null, new RecordingLog()));
            // Keeping under the same name again, now after Finish, must not replace the first
            // file: the answer names half-way-2, and this second answer is the one checked below.
            said = recording.Keep("half way");
        }
        session.End();
        var kept = Path.Combine(folder.Root, "half-way.stkr");

        var half = PlayFolder.Run("--headless", "--replay", kept);
        var whole = PlayFolder.Run("--headless", "--replay", Recording);

        Assert.Equal($"Replay kept in {Path.Combine(folder.Root, "half-way-2.stkr")}", said);
        Assert.Contains("replay: played 90 of 90 frames (1.50 s of game time), 1 checksum equal", half.Output);
        Assert.Contains("replay: played 180 of 180 frames (3.00 s of game time), 3 checksums equal", whole.Output);
    }
}
