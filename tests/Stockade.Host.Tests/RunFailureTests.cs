/*
 * Makes runs fail on purpose and checks what is left behind: the exit code, the lines on the error
 * stream, the crash report and the save. A test writes a small content folder whose one object
 * carries a test component, then calls the program with a type registry that also knows this
 * assembly's components. The crash report is expected beside the save, or in the temporary folder
 * when it cannot be written there. Runs within one test share the folder, so a later run starts
 * from the save and the crash report the earlier one left.
 */
using Stockade.Engine.Preferences;
using Stockade.Game.Core;

namespace Stockade.Host.Tests;

public sealed class RunFailureTests : IDisposable
{
    /// <summary>The game's types and the test components of this assembly.</summary>
    internal static readonly TypeRegistry Types = TypeRegistry.FromAssemblies(typeof(GameContent).Assembly, typeof(Breaks).Assembly);

    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string ErrorLog => Path.Combine(folder.Root, "stockade-error.log");

    /// <summary>
    /// Runs one second of a scene whose component breaks in the given frame, with 0 meaning while
    /// the scene is set up. It writes no save of its own, so a caller that needs one writes it
    /// first. Trimming before the split means that an error stream of one line gives an array of
    /// one entry.
    /// </summary>
    private (int Code, string Output, string[] Errors) RunBreaking(int atFrame)
    {
        folder.WriteContent($$"""[ { "name": "Breaker", "components": { "Breaks": { "atFrame": {{atFrame}} } } } ]""");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--seconds", "1", "--seed", "3", "--prefs", folder.SavePath,
            "--content", folder.ContentPath, "--dump-state", folder.DumpPath], output, errors, Types);
        return (code, output.ToString(), errors.ToString().TrimEnd().Split(Environment.NewLine));
    }

    /// <summary>
    /// Frame 3 at 60 frames a second is 3 / 60 = 0.05 s, the time the first summary names; the
    /// second names no frame because none has begun.
    /// </summary>
    [Theory]
    [InlineData(3, "the test component broke in frame 3 (scene 'Menu', frame 3 at 0.05 s of game time)")]
    [InlineData(0, "the test component broke while its scene was set up (while loading the start-up scene 'Menu')")]
    public void A_failure_while_the_game_runs_is_one_line_and_exit_1_with_the_details_beside_the_save_which_stays_as_last_written(
        int atFrame, string summary)
    {
        folder.WriteSave("""{ "money": { "int": 40 } }""");
        var saved = File.ReadAllBytes(folder.SavePath);

        var (code, output, errors) = RunBreaking(atFrame);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal([$"stockade: error: {summary}; the crash report is in {ErrorLog}"], errors);
        var details = File.ReadAllText(ErrorLog);
        Assert.Contains($"command line: Stockade --headless --seconds 1 --seed 3 --prefs {folder.SavePath}", details);
        // The slice takes what stands between the brackets of the summary: from after the first
        // '(' up to, but without, the closing ')'. For frame 3 that is "scene 'Menu', frame 3 at
        // 0.05 s of game time".
        Assert.Contains($"where: {summary[(summary.IndexOf('(') + 1)..^1]}", details);
        Assert.Contains("System.InvalidOperationException: the test component broke", details);
        Assert.Contains("at Stockade.Host.Tests.Breaks.", details);
        Assert.Contains("version: 0.1.0", details);
        // The save holds what the last whole frame left: a scene that failed while it was set up left nothing.
        if (atFrame == 0)
            Assert.Equal(saved, File.ReadAllBytes(folder.SavePath));
        else
            Assert.Equal((40, atFrame - 1, false), LastWritten());
        // Neither a half-made copy of the save nor a state dump may remain, although the command
        // line asked for a dump.
        Assert.False(File.Exists(AtomicFile.TemporaryPath(folder.SavePath)));
        Assert.False(File.Exists(folder.DumpPath));
    }

    [Fact]
    public void The_crash_report_names_the_recording_of_the_run_which_holds_it_up_to_the_frame_that_failed()
    {
        // No save is written here, so the run starts without one; the recording and the crash
        // report are what this test looks at.
        folder.WriteContent("""[ { "name": "Breaker", "components": { "Breaks": { "atFrame": 3 } } } ]""");
        var recording = Path.Combine(folder.Root, "failed.stkr");

        var code = Program.Run(["--headless", "--seconds", "1", "--seed", "3", "--prefs", folder.SavePath,
            "--content", folder.ContentPath, "--record", recording], TextWriter.Null, TextWriter.Null, Types);

        Assert.Equal(1, code);
        Assert.Contains($"recording: {recording} (--replay it to play the run up to the frame that failed)", File.ReadAllText(ErrorLog));
        // The failing frame is in it: played back, the run fails there again.
        Assert.Equal(3, Hosting.Replays.ReplayFile.Read(recording).Frames);
    }

    [Fact]
    public void The_crash_report_ends_with_the_last_lines_the_run_logged_oldest_first()
    {
        folder.WriteSave("""{ "money": { "int": 40 } }""");
        // The component warns in each frame it survives, so breaking in frame 5 leaves exactly
        // four logged lines, from frames 1 to 4.
        folder.WriteContent($$"""
            [ { "name": "Breaker", "components": { "Breaks": { "atFrame": 5, "warnEachFrame": true } } } ]
            """);

        var code = Program.Run(["--headless", "--seconds", "1", "--prefs", folder.SavePath, "--content", folder.ContentPath],
            TextWriter.Null, TextWriter.Null, Types);

        Assert.Equal(1, code);
        var report = File.ReadAllText(ErrorLog);
        // Starts at the heading, skips it and takes the four lines below. Each is cut after its
        // first space, which drops the leading word the report puts before the logged text; Trim
        // also removes a carriage return left by splitting on '\n'.
        var tail = report[report.IndexOf("the last 4 lines the run logged:", StringComparison.Ordinal)..].Split('\n')
            .Skip(1).Take(4).Select(l => l.Trim()[(l.Trim().IndexOf(' ') + 1)..]);
        Assert.Equal(["warning: frame 1 ran", "warning: frame 2 ran", "warning: frame 3 ran", "warning: frame 4 ran"], tail);
        Assert.Equal((40, 4, false), LastWritten());
    }

    /// <summary>The money, the last frame <see cref="Breaks"/> wrote, and whether its when-destroyed step wrote, as the save file has them.</summary>
    private (int Money, int Frame, bool Destroyed) LastWritten()
    {
        // Opens the file anew, so the values are those on disk and not those a run had in memory.
        // HasKey is used for the last one because the key's presence is the answer, whatever its
        // value.
        var store = PreferenceStore.Open(folder.SavePath, new RecordingLog());
        return (store.GetInt("money"), store.GetInt("frame"), store.HasKey("destroyed"));
    }

    [Fact]
    public void A_run_whose_saves_cannot_be_written_says_so_once_and_ends_with_exit_1()
    {
        folder.WriteSave("""{ "money": { "int": 40 } }""");
        // As the last message shows, the component leaves a folder at the save path, so writes
        // from frame 3 on fail while the run itself goes on to its end.
        folder.WriteContent("""[ { "name": "Thief", "components": { "SaveTakenAway": { "atFrame": 3 } } } ]""");
        var errors = new StringWriter();

        var code = Program.Run(["--headless", "--seconds", "1", "--prefs", folder.SavePath, "--content", folder.ContentPath],
            TextWriter.Null, errors, Types);

        Assert.Equal(1, code);
        var lines = errors.ToString().TrimEnd().Split(Environment.NewLine);
        // Many frames follow the third in a run of one second, yet one line tells of the failed
        // write and one, at the end, of the lost progress.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"stockade: error: could not write the save file {folder.SavePath}: ", lines[0]);
        Assert.Equal($"stockade: error: the progress of this run is not saved in {folder.SavePath} " +
                     $"(the save path {folder.SavePath} is a folder, not a file)", lines[1]);
    }

    [Fact]
    public void A_second_failure_adds_its_details_to_the_log_after_the_first()
    {
        // Both runs use the same folder, so they write to the same crash report, and the order of
        // the two frame numbers in it shows that the second was appended.
        RunBreaking(2);
        RunBreaking(4);

        var details = File.ReadAllText(ErrorLog);
        Assert.True(details.IndexOf("broke in frame 2", StringComparison.Ordinal) < details.IndexOf("broke in frame 4", StringComparison.Ordinal),
            details);
    }

    [Fact]
    public void When_the_saves_folder_cannot_take_the_details_they_go_to_a_new_file_in_the_temporary_folder()
    {
        // A folder with the log's name makes it impossible to write a file there, on any platform
        // and without permission bits.
        Directory.CreateDirectory(ErrorLog);

        var (code, _, errors) = RunBreaking(3);

        Assert.Equal(1, code);
        var line = Assert.Single(errors);
        const string Marker = "; the crash report is in ";
        // The name of the new file is not known beforehand, so its path is read from the message,
        // as whatever follows the marker.
        var log = line[(line.IndexOf(Marker, StringComparison.Ordinal) + Marker.Length)..];
        try
        {
            // GetTempPath ends in a separator and GetDirectoryName drops it, so it is added back
            // before the two are compared.
            Assert.Equal(Path.GetTempPath(), Path.GetDirectoryName(log) + Path.DirectorySeparatorChar);
            Assert.StartsWith("stockade-error-", Path.GetFileName(log));
            Assert.Contains("at Stockade.Host.Tests.Breaks.", File.ReadAllText(log));
        }
        finally
        {
            // The file lies outside the test's own folder, so disposing of that folder would leave
            // it behind, also when a check above fails.
            File.Delete(log);
        }
    }
}
