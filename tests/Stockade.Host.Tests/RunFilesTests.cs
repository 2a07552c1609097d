/*
 * Checks how a run's file options are vetted: a path that clashes with another file of the run, is
 * of the wrong kind or cannot be written must be refused with exit code 2, one line, and nothing
 * changed on disk. A table of named cases pairs a step that sets up the folder and builds the
 * command line with the message expected. A single theory takes a name, arranges the folder,
 * photographs it, runs the program and compares the folder with the photograph. Two further tests
 * look at the write probe's name and at a save reached through a link. Cases that need special
 * files or working permission bits are left out where the system has none.
 */
using System.Collections.Concurrent;
using Stockade.Cli;
using Stockade.Engine.Files;

namespace Stockade.Host.Tests;

/// <summary>The files a run reads, keeps and writes are looked at before anything runs.</summary>
public sealed class RunFilesTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, as xUnit makes a new instance of the class for each; the
    /// cases may therefore use the same file names freely.
    /// </summary>
    private readonly PlayFolder folder = new();

    public void Dispose()
    {
        // SetUnixFileMode throws on Windows, where no case changes permissions, so there the
        // folder is deleted straight away.
        if (OperatingSystem.IsWindows())
        {
            folder.Dispose();
            return;
        }
        // A folder without write or search permission could not be emptied, so the owner's bits
        // are given back first. The walk is lazy: a locked folder is handed to the loop, and
        // unlocked, before the walk goes into it. Collecting the list beforehand would fail at a
        // folder that cannot be read. The root comes first because the walk below it does not
        // yield it.
        foreach (var dir in Directory.EnumerateDirectories(folder.Root, "*", SearchOption.AllDirectories).Prepend(folder.Root))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        folder.Dispose();
    }

    /// <summary>
    /// Sets the folder up and returns the command line; <see cref="Message"/> is the line expected.
    /// <see cref="Unix"/> cases need pipes, links or permission bits; <see cref="Permissions"/> cases
    /// need permission bits to stop a write, which they do not for root.
    /// </summary>
    private sealed record Case(Func<PlayFolder, string[]> Arrange, Func<PlayFolder, string> Message, bool Unix = false,
        bool Permissions = false);

    /// <summary>
    /// The name may hold several parts, as in "file/run/save.json", and a separator at its end is
    /// kept, which the cases about a path ending in a separator depend on.
    /// </summary>
    private static string In(PlayFolder f, string name) => Path.Combine(f.Root, name);

    /// <summary>
    /// The start of a command line for a run without a window. Cases about the settings or a
    /// screenshot leave it out and give only the seconds, which makes them window runs; they are
    /// refused before a window is needed.
    /// </summary>
    private static readonly string[] Headless = ["--headless", "--seconds", "1"];

    /// <summary>
    /// Makes a folder that can be listed and entered but not written in. It returns an empty array
    /// so that a case can spread it at the front of its command line: the elements are evaluated in
    /// order, so the folder is ready and no argument is added.
    /// </summary>
    private static string[] Locked(PlayFolder f)
    {
        Directory.CreateDirectory(In(f, "locked"));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(In(f, "locked"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return [];
    }

    /// <summary>
    /// Makes an empty file named "file" and, like Locked, adds no arguments. A path such as
    /// "file/run/save.json" then asks for a folder below a file, which cannot be made.
    /// </summary>
    private static string[] AFile(PlayFolder f)
    {
        File.WriteAllText(In(f, "file"), "");
        return [];
    }

    /// <summary>
    /// Keyed by the name the theory passes. The message is compared as a prefix, so a case may stop
    /// before text that comes from the system, as those ending in "Access to the path" do. The
    /// lengths matter in two cases: 253 characters fit the usual limit of 255 for a name but 253 +
    /// 4 for ".tmp" do not, and a folder name of 300 is too long by itself.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the save is a pipe"] = new(f =>
            {
                // Opening a pipe waits for someone at its other end, so a check that opened the
                // save to learn its kind would hang here and not fail.
                SpecialFiles.MakePipe(f.SavePath);
                return [.. Headless, "--prefs", f.SavePath];
            },
            f => $"--prefs '{f.SavePath}' is a device, pipe or socket, not a regular file", Unix: true),
        ["the save is a link to a device"] = new(f =>
            {
                // The kind that counts is that of the link's target, while the message names the
                // path the user gave.
                File.CreateSymbolicLink(f.SavePath, "/dev/null");
                return [.. Headless, "--prefs", f.SavePath];
            },
            f => $"--prefs '{f.SavePath}' is a device, pipe or socket, not a regular file", Unix: true),
        ["the save is a link to a pipe"] = new(f =>
            {
                // Two steps lead to the pipe here: the link has to be followed before the kind is
                // known, and the pipe must again not be opened.
                SpecialFiles.MakePipe(In(f, "pipe"));
                File.CreateSymbolicLink(f.SavePath, In(f, "pipe"));
                return [.. Headless, "--prefs", f.SavePath];
            },
            f => $"--prefs '{f.SavePath}' is a device, pipe or socket, not a regular file", Unix: true),
        ["the save is a folder"] = new(f =>
            {
                Directory.CreateDirectory(f.SavePath);
                return [.. Headless, "--prefs", f.SavePath];
            },
            f => $"--prefs names the folder '{f.SavePath}'; give the path of a file"),
        ["the save's temporary file is a pipe"] = new(f =>
            {
                // The save itself is an ordinary, valid file; only the neighbour through which it
                // would be replaced is wrong, and the message must name both.
                f.WriteSave("{}");
                SpecialFiles.MakePipe(f.SavePath + ".tmp");
                return [.. Headless, "--prefs", f.SavePath];
            },
            f => $"--prefs '{f.SavePath}' cannot be replaced safely: '{f.SavePath}.tmp', where its new copy is written first, " +
                 "is not a regular file", Unix: true),
        ["a window run's settings' temporary file is a pipe"] = new(f =>
            {
                // Without --headless the run also keeps settings.json beside the save, so the
                // temporary file of that second file is looked at too. The save does not exist and
                // has nothing wrong with it.
                SpecialFiles.MakePipe(In(f, "settings.json.tmp"));
                return ["--seconds", "1", "--prefs", f.SavePath];
            },
            f => $"--prefs '{f.SavePath}' keeps the settings in '{In(f, "settings.json")}', which cannot be replaced safely: " +
                 $"'{In(f, "settings.json.tmp")}', where its new copy is written first, is not a regular file", Unix: true),
        ["the save's folder would be under a file"] = new(f => [.. AFile(f), .. Headless, "--prefs", In(f, "file/run/save.json")],
            f => $"--prefs '{In(f, "file/run/save.json")}' is in a folder that cannot be made: '{In(f, "file")}' is not a folder"),
        ["the save's folder cannot be written"] = new(f => [.. Locked(f), .. Headless, "--prefs", In(f, "locked/save.json")],
            f => $"--prefs '{In(f, "locked/save.json")}' cannot be written in '{In(f, "locked")}': Access to the path", Unix: true, Permissions: true),
        ["the save's path ends in a separator"] = new(f => [.. Headless, "--prefs", In(f, "run/")],
            f => $"--prefs names the folder '{In(f, "run/")}'; give the path of a file"),
        ["the save is the input script"] = new(f => [.. Headless, "--prefs", f.WriteScript("{}"), "--input", f.ScriptPath],
            f => $"--prefs '{f.ScriptPath}' would overwrite the input script; choose another file"),
        ["the save is a link to the input script"] = new(f =>
            {
                // WriteScript returns the script's path, so the save becomes a link to the script.
                // The two options then differ as text and name one file, which comparing the paths
                // alone would miss.
                File.CreateSymbolicLink(f.SavePath, f.WriteScript("{}"));
                return [.. Headless, "--prefs", f.SavePath, "--input", f.ScriptPath];
            },
            f => $"--prefs '{f.SavePath}' would overwrite the input script; choose another file", Unix: true),
        ["the save is named as the analytics record beside it"] = new(f => [.. Headless, "--prefs", In(f, "analytics.jsonl")],
            f => $"--prefs '{In(f, "analytics.jsonl")}' would make the analytics record beside the save the same file as the save"),
        ["the input script is a pipe"] = new(f =>
            {
                // The script is a file the run reads, not one it writes, and the wording differs
                // accordingly: it asks for the path of a regular file.
                SpecialFiles.MakePipe(f.ScriptPath);
                return [.. Headless, "--prefs", f.SavePath, "--input", f.ScriptPath];
            },
            f => $"--input names '{f.ScriptPath}', which is a device, pipe or socket; give the path of a regular file", Unix: true),
        ["the input script is a folder"] = new(f =>
            {
                Directory.CreateDirectory(f.ScriptPath);
                return [.. Headless, "--prefs", f.SavePath, "--input", f.ScriptPath];
            },
            f => $"--input names the folder '{f.ScriptPath}'; give the path of a file"),
        ["the content is a file"] = new(f =>
            {
                // An empty file takes the place where the content folder would be.
                File.WriteAllText(f.ContentPath, "");
                return [.. Headless, "--prefs", f.SavePath, "--content", f.ContentPath];
            },
            f => $"--content names '{f.ContentPath}', which is not a folder; give the content folder"),
        ["a folder of the content cannot be read"] = new(f =>
            {
                // The content is complete, with a scene that has no objects, so the unreadable
                // folder inside it is the one thing that can be refused.
                f.WriteContent("[]");
                var locked = Path.Combine(f.ContentPath, "scenes", "locked");
                Directory.CreateDirectory(locked);
                // With no bits set even the owner cannot list the folder. Root can, and for that
                // reason the case is marked as depending on permissions.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(locked, UnixFileMode.None);
                return [.. Headless, "--prefs", f.SavePath, "--content", f.ContentPath];
            },
            f => $"the content in '{f.ContentPath}' cannot be read: Access to the path '{f.ContentPath}/scenes/locked' is denied",
            Unix: true, Permissions: true),
        ["the dump is a symbolic link to the save"] = new(f =>
            {
                // The save must be there first, or the dump would be a link that leads nowhere.
                // Writing the dump through the link would replace the player's save with a state
                // dump.
                f.WriteSave("{}");
                File.CreateSymbolicLink(f.DumpPath, f.SavePath);
                return [.. Headless, "--prefs", f.SavePath, "--dump-state", f.DumpPath];
            },
            f => $"--dump-state '{f.DumpPath}' would overwrite the save; choose another file", Unix: true),
        ["the dump is a hard link to the save"] = new(f =>
            {
                // A hard link has no target to follow: both names are equal entries for one file,
                // so the clash shows only in the identity of the file, not in its path or its
                // kind.
                f.WriteSave("{}");
                SpecialFiles.HardLink(f.SavePath, f.DumpPath);
                return [.. Headless, "--prefs", f.SavePath, "--dump-state", f.DumpPath];
            },
            f => $"--dump-state '{f.DumpPath}' would overwrite the save; choose another file", Unix: true),
        ["the dump is the save's temporary file"] = new(f => [.. Headless, "--prefs", f.SavePath, "--dump-state", f.SavePath + ".tmp"],
            f => $"--dump-state '{f.SavePath}.tmp' would overwrite the save's temporary file"),
        ["the dump's temporary file is the save"] = new(f => [.. Headless, "--prefs", f.DumpPath + ".tmp", "--dump-state", f.DumpPath],
            f => $"--dump-state '{f.DumpPath}' would overwrite the save with the state dump's temporary file '{f.DumpPath}.tmp'"),
        ["the dump is the error log beside the save"] = new(
            f => [.. Headless, "--prefs", f.SavePath, "--dump-state", In(f, "stockade-error.log")],
            f => $"--dump-state '{In(f, "stockade-error.log")}' would overwrite the error log beside the save"),
        ["a window run's dump is the settings beside the save"] = new(
            f => ["--seconds", "1", "--prefs", f.SavePath, "--dump-state", In(f, "settings.json")],
            f => $"--dump-state '{In(f, "settings.json")}' would overwrite the settings beside the save"),
        ["the dump is a link to a device"] = new(f =>
            {
                // The same refusal as for a save that leads to a device, now reached through the
                // dump's option.
                File.CreateSymbolicLink(f.DumpPath, "/dev/null");
                return [.. Headless, "--prefs", f.SavePath, "--dump-state", f.DumpPath];
            },
            f => $"--dump-state '{f.DumpPath}' is a device, pipe or socket, not a regular file", Unix: true),
        ["the dump's path ends in a separator"] = new(f => [.. Headless, "--prefs", f.SavePath, "--dump-state", In(f, "out/")],
            f => $"--dump-state names the folder '{In(f, "out/")}'; give the path of a file"),
        ["the dump's folder would be under a file"] = new(
            f => [.. AFile(f), .. Headless, "--prefs", f.SavePath, "--dump-state", In(f, "file/state.json")],
            f => $"--dump-state '{In(f, "file/state.json")}' is in a folder that cannot be made: '{In(f, "file")}' is not a folder"),
        ["the dump's folder cannot be written"] = new(
            f => [.. Locked(f), .. Headless, "--prefs", f.SavePath, "--dump-state", In(f, "locked/state.json")],
            f => $"--dump-state '{In(f, "locked/state.json")}' cannot be written in '{In(f, "locked")}': Access to the path",
            Unix: true, Permissions: true),
        ["the dump's temporary file would have a name too long for the disk"] = new(
            f => [.. Headless, "--prefs", f.SavePath, "--dump-state", In(f, new string('d', 253))],
            f => $"--dump-state '{In(f, new string('d', 253))}' cannot be written in '{f.Root}': ", Unix: true),
        ["the save's missing folder would have a name too long for the disk"] = new(
            f => [.. Headless, "--prefs", In(f, new string('f', 300) + "/save.json")],
            f => $"--prefs '{In(f, new string('f', 300) + "/save.json")}' cannot be written in '{f.Root}': " +
                 $"the name '{new string('f', 300)}' is longer than the disk takes", Unix: true),
        ["the dump is inside the content folder"] = new(f =>
            {
                // The dump names the scene file that WriteContent has just made. The refusal is
                // about lying inside the content folder, as the message shows, and not about that
                // one file.
                f.WriteContent("[]");
                return [.. Headless, "--prefs", f.SavePath, "--content", f.ContentPath, "--dump-state", In(f, "content/scenes/Menu.json")];
            },
            f => $"--dump-state '{In(f, "content/scenes/Menu.json")}' would write the state dump inside the content folder '{f.ContentPath}'"),
        ["the save is inside the content folder"] = new(f =>
            {
                // Here the file does not exist yet: a new file inside the content folder is
                // refused just as an existing one is.
                f.WriteContent("[]");
                return [.. Headless, "--prefs", In(f, "content/save.json"), "--content", f.ContentPath];
            },
            f => $"--prefs '{In(f, "content/save.json")}' would write the save inside the content folder '{f.ContentPath}'"),
        ["the screenshot is the dump"] = new(
            f => ["--seconds", "1", "--prefs", f.SavePath, "--dump-state", In(f, "shot.png"), "--screenshot", In(f, "shot.png")],
            f => $"--screenshot '{In(f, "shot.png")}' would overwrite the state dump; choose another file"),
        ["the screenshot is a link to the save"] = new(f =>
            {
                // As with the dump, the link is followed before the screenshot is compared with
                // the other files of the run.
                f.WriteSave("{}");
                File.CreateSymbolicLink(In(f, "shot.png"), f.SavePath);
                return ["--seconds", "1", "--prefs", f.SavePath, "--screenshot", In(f, "shot.png")];
            },
            f => $"--screenshot '{In(f, "shot.png")}' would overwrite the save; choose another file", Unix: true),
        ["the screenshot is the input script"] = new(f =>
            {
                // The script is given a .png name so that one and the same path can stand for both
                // options; WriteScript would have used its own fixed name.
                File.WriteAllText(In(f, "play.png"), "{}");
                return ["--seconds", "1", "--prefs", f.SavePath, "--input", In(f, "play.png"), "--screenshot", In(f, "play.png")];
            },
            f => $"--screenshot '{In(f, "play.png")}' would overwrite the input script; choose another file"),
        ["the screenshot is a folder"] = new(f =>
            {
                Directory.CreateDirectory(In(f, "shot.png"));
                return ["--seconds", "1", "--prefs", f.SavePath, "--screenshot", In(f, "shot.png")];
            },
            f => $"--screenshot names the folder '{In(f, "shot.png")}'; give the path of a file"),
        ["the screenshot's folder would be under a file"] = new(
            f => [.. AFile(f), "--seconds", "1", "--prefs", f.SavePath, "--screenshot", In(f, "file/shot.png")],
            f => $"--screenshot '{In(f, "file/shot.png")}' is in a folder that cannot be made: '{In(f, "file")}' is not a folder"),
        ["the screenshot's folder cannot be written"] = new(
            f => [.. Locked(f), "--seconds", "1", "--prefs", f.SavePath, "--screenshot", In(f, "locked/shot.png")],
            f => $"--screenshot '{In(f, "locked/shot.png")}' cannot be written in '{In(f, "locked")}': Access to the path",
            Unix: true, Permissions: true),
        ["the sound recording is the save"] = new(f => [.. Headless, "--prefs", In(f, "run.wav"), "--audio-out", In(f, "run.wav")],
            f => $"--audio-out '{In(f, "run.wav")}' would overwrite the save; choose another file"),
        ["the sound recording is the dump"] = new(
            f => [.. Headless, "--prefs", f.SavePath, "--dump-state", In(f, "run.wav"), "--audio-out", In(f, "run.wav")],
            f => $"--audio-out '{In(f, "run.wav")}' would overwrite the state dump; choose another file"),
        ["the sound recording's temporary file is the dump"] = new(
            f => [.. Headless, "--prefs", f.SavePath, "--dump-state", In(f, "run.wav.tmp"), "--audio-out", In(f, "run.wav")],
            f => $"--audio-out '{In(f, "run.wav")}' would overwrite the state dump with the sound recording's temporary file '{In(f, "run.wav.tmp")}'"),
        ["the sound recording is a folder"] = new(f =>
            {
                // The folder has the name of a sound file, which shows that the kind is read from
                // the disk and not judged by the extension.
                Directory.CreateDirectory(In(f, "run.wav"));
                return [.. Headless, "--prefs", f.SavePath, "--audio-out", In(f, "run.wav")];
            },
            f => $"--audio-out names the folder '{In(f, "run.wav")}'; give the path of a file"),
        ["the sound recording's folder cannot be written"] = new(
            f => [.. Locked(f), .. Headless, "--prefs", f.SavePath, "--audio-out", In(f, "locked/run.wav")],
            f => $"--audio-out '{In(f, "locked/run.wav")}' cannot be written in '{In(f, "locked")}': Access to the path",
            Unix: true, Permissions: true),
        ["the sound recording is inside the content folder"] = new(f =>
            {
                // The content is real and given with --content, so the folder the recording would
                // land in is the one this run reads from.
                f.WriteContent("[]");
                return [.. Headless, "--prefs", f.SavePath, "--content", f.ContentPath, "--audio-out", In(f, "content/run.wav")];
            },
            f => $"--audio-out '{In(f, "content/run.wav")}' would write the sound recording inside the content folder '{f.ContentPath}'"),
        ["the screenshot is a file that cannot be written"] = new(f =>
            {
                // The folder stays writable and only the existing file is read-only, so trying the
                // folder alone would not find this: the file itself has to be tried too. The
                // snapshot also proves that the earlier screenshot keeps its bytes.
                File.WriteAllText(In(f, "shot.png"), "an earlier screenshot");
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(In(f, "shot.png"), UnixFileMode.UserRead);
                return ["--seconds", "1", "--prefs", f.SavePath, "--screenshot", In(f, "shot.png")];
            },
            f => $"--screenshot '{In(f, "shot.png")}' cannot be written in '{f.Root}': Access to the path '{In(f, "shot.png")}' is denied",
            Unix: true, Permissions: true),
        ["the trace is a folder"] = new(f =>
            {
                // A trace path gets the same look at its kind as the other files a run writes.
                Directory.CreateDirectory(In(f, "trace.jsonl"));
                return [.. Headless, "--prefs", f.SavePath, "--trace-out", In(f, "trace.jsonl")];
            },
            f => $"--trace-out names the folder '{In(f, "trace.jsonl")}'; give the path of a file"),
        ["the trace is the state dump"] = new(f => [.. Headless, "--prefs", f.SavePath, "--dump-state", f.DumpPath, "--trace-out", f.DumpPath],
            f => $"--trace-out '{f.DumpPath}' would overwrite the state dump; choose another file"),
        ["the balance report's folder is a file"] = new(f => [.. AFile(f), "--balance-report", In(f, "file")],
            f => $"--balance-report names '{In(f, "file")}', which is not a folder; give the folder to write the report in"),
        ["the balance report's folder would be under a file"] = new(f => [.. AFile(f), "--balance-report", In(f, "file/report")],
            f => $"--balance-report '{In(f, "file/report")}': the report is in a folder that cannot be made: '{In(f, "file")}' is not a folder"),
        ["the balance report's folder cannot be written"] = new(f => [.. Locked(f), "--balance-report", In(f, "locked/report")],
            f => $"--balance-report '{In(f, "locked/report")}': the report cannot be written in '{In(f, "locked")}': Access to the path",
            Unix: true, Permissions: true),
    };

    /// <summary>
    /// Leaves out what this system cannot set up, so such cases do not appear in the test list at
    /// all. For root, a case marked with both flags passes the first condition and is dropped by
    /// the second, since the write it expects to be stopped would succeed. Only names are handed
    /// on; the delegates stay in the table and are looked up by the test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases
        .Where(c => (!c.Value.Unix || SpecialFiles.Available) && (!c.Value.Permissions || !SpecialFiles.IgnoresPermissions))
        .Select(c => c.Key));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_file_the_run_cannot_use_safely_is_refused_in_one_line_with_exit_2_before_anything_is_opened_or_written(string name)
    {
        var (arrange, message, _, _) = Cases[name];
        var args = arrange(folder);
        // Taken after the arranging and before the run, so what the case itself made is part of
        // the picture and what the run adds, changes or removes is a difference.
        var before = Snapshot(folder.Root);

        var (code, output, errors) = PlayFolder.Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.TrimEnd().Split(Environment.NewLine));
        // A prefix is enough here, and Single above has already made sure that there is no second
        // line.
        Assert.StartsWith($"stockade: {message(folder)}", line);
        // Equal snapshots mean that no missing folder was made, no file was touched and no probe
        // was left behind.
        Assert.Equal(before, Snapshot(folder.Root));
        // Replacing a file by renaming a new copy over it would turn the device into a regular
        // file if the run had the rights to do so; this shows that it is still a device.
        if (SpecialFiles.Available)
            Assert.Equal(FileEntryKind.Special, FileEntry.Inspect("/dev/null").Kind);
    }

    /// <summary>
    /// Another launch whose save is in the same folder writes its temporary file there at any
    /// moment: looking whether a folder takes a file never makes one under that name, only a probe
    /// of this process's own, gone again at once.
    /// </summary>
    [Theory]
    [InlineData("save.json")]
    [InlineData("run/save.json")] // its folder is still to be made: the probe goes in the folder above
    public void The_write_probe_has_a_name_of_its_own_so_that_it_never_meets_another_launchs_temporary_file(string save)
    {
        // The watcher reports on threads of its own while the test reads the names, so the
        // collection has to allow both at once.
        var made = new ConcurrentQueue<string>();
        // Subfolders are not watched by default, so the names that arrive are those of entries
        // made directly in the root. That is where the probe is expected in both cases.
        using var watcher = new FileSystemWatcher(folder.Root);
        watcher.Created += (_, e) => made.Enqueue(e.Name!);
        watcher.EnableRaisingEvents = true;
        var options = OptionParser.Parse([.. Headless, "--prefs", In(folder, save)], out var problem)
                      ?? throw new InvalidOperationException(problem);

        // The check is called by itself, not through a whole run, so that the only files made are
        // those of the looking and no save is written.
        var refusal = RunFiles.Check(options, In(folder, save));
        // Changes are reported in order: once this one is, every one before it has been.
        File.WriteAllText(In(folder, "checked"), "");
        // Events arrive some time after the change, so the test waits for its own last file, for
        // ten seconds at most, before it looks at the list.
        Assert.True(SpinWait.SpinUntil(() => made.Contains("checked"), TimeSpan.FromSeconds(10)));

        Assert.Null(refusal);
        // Exactly one entry besides the marker may have been made. A temporary file for the save
        // would be a second one and fail here, even if it had been deleted at once.
        var probe = Assert.Single(made, name => name != "checked");
        Assert.StartsWith($".stockade-probe-{Environment.ProcessId}-", probe);
        // The watcher tells what was made and this tells what stayed: the probe is gone, and in
        // the second case the folder "run" has not been made by merely looking.
        Assert.Equal(["checked"], Directory.GetFileSystemEntries(folder.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_reached_through_a_symbolic_link_is_written_where_the_link_leads_and_the_link_stays()
    {
        // Without links there is nothing to test, and the test then passes without having checked
        // anything.
        if (!SpecialFiles.Available)
            return;
        var real = In(folder, "real/save.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        // Written out here because WriteSave writes to the save path, which is about to become the
        // link; the target has a folder of its own, so a file made beside the link would not be
        // taken for it.
        File.WriteAllText(real, """{ "format": "stockade-preferences", "version": 1, "values": { "money": { "int": 40 } } }""");
        File.CreateSymbolicLink(folder.SavePath, real);
        // Never breaking, Breaks only writes the save in its when-destroyed step, as the run ends.
        folder.WriteContent("""[ { "name": "Breaker", "components": { "Breaks": { "atFrame": 1000 } } } ]""");

        // A tenth of a second is about 6 frames, far from frame 1000, so the run ends normally and
        // with exit code 0. The registry of the failure tests is passed because it knows the test
        // component.
        var code = Program.Run(["--headless", "--seconds", "0.1", "--prefs", folder.SavePath, "--content", folder.ContentPath],
            new StringWriter(), new StringWriter(), RunFailureTests.Types);

        Assert.Equal(0, code);
        // Had the new save been renamed over the given path, that path would now be a regular file
        // and have no link target.
        Assert.Equal(real, new FileInfo(folder.SavePath).LinkTarget);
        Assert.Contains("\"money\"", File.ReadAllText(real));
        // The old value shows that the save was read through the link, and this key, absent from
        // the text written above, shows that it was written through it as well.
        Assert.Contains("\"destroyed\"", File.ReadAllText(real));
    }

    /// <summary>Every entry under <paramref name="root"/>: links with their targets, files with their bytes, the rest by kind.</summary>
    private static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Order(StringComparer.Ordinal)
            .Select(path =>
            {
                var entry = Path.GetRelativePath(root, path);
                // Links come first and are noted without being followed; otherwise a link to a
                // pipe or a device would be judged by what it leads to. No attributes are skipped
                // above, so names starting with a dot are listed too, and a folder that cannot be
                // entered is listed without its contents.
                if (new FileInfo(path).LinkTarget is { } target)
                    return $"{entry} -> {target}";
                var kind = FileEntry.Inspect(path).Kind;
                // Bytes are read from regular files alone, as reading a pipe could wait for ever.
                // A script holding "{}" becomes "script.json: 7B7D", so a change of a single byte
                // shows up in the comparison.
                return kind == FileEntryKind.RegularFile ? $"{entry}: {Convert.ToHexString(File.ReadAllBytes(path))}" : $"{entry}: {kind}";
            })
            .ToList();
}
