using Stockade.Engine.Files;
using Stockade.Engine.Preferences;
using Stockade.Hosting.Reports;
using Stockade.Hosting.Runs;
using Stockade.Settings;

namespace Stockade.Cli;

/// <summary>
/// The files a run reads, keeps and writes, looked at before anything runs, so that a run never
/// opens a pipe or a device as a file, never writes one of its files over another, and never finds
/// out at its end that an output cannot be written. Each problem is one line naming the option and
/// the path.
/// </summary>
internal static class RunFiles
{
    /// <summary>A file problem as the line to print (without "stockade: ") and the exit code.</summary>
    public sealed record Refusal(string Message, int ExitCode);

    /// <summary>
    /// What is wrong with the files the options name, or null: exit code 2 for a bad option, 1 when
    /// the save's default place (<paramref name="save"/> without --prefs) cannot be used.
    /// </summary>
    public static Refusal? Check(Options options, string save)
    {
        if (options.InputScriptPath is { } script && ReadProblem("--input", script) is { } scriptProblem)
            return new(scriptProblem, 2);
        if (options.ReplayPath is { } replay && (ReadProblem("--replay", replay) ??
                (FileEntry.Inspect(replay).Kind == FileEntryKind.Missing ? $"--replay names '{replay}', which does not exist" : null)) is { } replayProblem)
            return new(replayProblem, 2);
        if (options.ContentDirectory is { } content && FileEntry.Inspect(content).Kind is FileEntryKind.RegularFile or FileEntryKind.Special)
            return new($"--content names '{content}', which is not a folder; give the content folder", 2);
        if (options.CheckContent)
            return null;
        if (options.BalanceReportDirectory is { } report)
            return ReportFolderProblem(report) is { } reportProblem ? new(reportProblem, 2) : null;

        // What the paths name first, then whether two are one file, and only then whether their
        // folders can be written, which takes a file made and deleted in each.
        var prefs = options.PreferencesPath is null ? null : "--prefs";
        Refusal SaveRefusal(string problem) =>
            prefs is null ? new($"error: {problem}; choose another with --prefs PATH", 1) : new(problem, 2);
        if ((DefaultPlaceProblem(options, save) ?? KindProblem(prefs, save, SaveLocation.Resolve(save)) ??
             SettingsProblem(options, prefs, save)) is { } saveProblem)
            return SaveRefusal(saveProblem);
        var outputs = new[]
        {
            ("--dump-state", options.DumpStatePath, true), ("--screenshot", options.ScreenshotPath, false),
            ("--audio-out", options.AudioOutPath, true), ("--record", options.RecordPath, true),
            ("--trace-out", options.TracePath, false),
        };
        foreach (var (option, path, atomically) in outputs)
        {
            if (path is not null && KindProblem(option, path, atomically ? path : null) is { } problem)
                return new(problem, 2);
        }
        var roles = Roles(options, save);
        if ((Clash(roles) ?? InsideContent(roles, options.ContentDirectory ?? GameSession.ShippedContentDirectory)) is { } clash)
            return new(clash, 2);
        if (FolderProblem(SaveLocation.Resolve(save), replacedAtomically: true) is { } saveFolder)
            return SaveRefusal($"{Subject(prefs, save)} {saveFolder}");
        foreach (var (option, path, atomically) in outputs)
        {
            if (path is not null && FolderProblem(path, atomically) is { } folder)
                return new($"{option} '{path}' {folder}", 2);
        }
        return null;
    }

    /// <summary>
    /// The balance report's folder must be a folder or not there yet, and take the page and the
    /// runs' folder, tried before the first of its runs, which take minutes.
    /// </summary>
    private static string? ReportFolderProblem(string folder)
    {
        var kind = FileEntry.Inspect(folder).Kind;
        if (kind is FileEntryKind.RegularFile or FileEntryKind.Special)
            return $"--balance-report names '{folder}', which is not a folder; give the folder to write the report in";
        return FolderProblem(Path.Combine(folder, "index.html"), replacedAtomically: true) is { } problem
            ? $"--balance-report '{folder}': the report {problem}"
            : null;
    }

    /// <summary>The user's data folder comes from HOME, which may be set to a relative path: the save would follow the working folder.</summary>
    private static string? DefaultPlaceProblem(Options options, string save) =>
        options.PreferencesPath is null && !Path.IsPathRooted(save)
            ? $"the save file '{save}' is not an absolute path (HOME is not one)"
            : null;

    /// <summary>A file the run reads: a pipe would block it and a device feed it for ever.</summary>
    private static string? ReadProblem(string option, string path) => FileEntry.Inspect(path).Kind switch
    {
        FileEntryKind.Directory => $"{option} names the folder '{path}'; give the path of a file",
        FileEntryKind.Special => $"{option} names '{path}', which is a device, pipe or socket; give the path of a regular file",
        _ => null,
    };

    /// <summary>
    /// The file must be a regular one or not there yet, and so must the temporary file that a write
    /// made atomically goes through (beside <paramref name="replacedAtomicallyAs"/>, the file the
    /// path leads to; null for a file written in place): reading a pipe blocks for ever, and
    /// replacing a device node would harm the system.
    /// </summary>
    private static string? KindProblem(string? option, string path, string? replacedAtomicallyAs)
    {
        // "out/" names a folder even while there is none: the file would have no name.
        var kind = Path.EndsInDirectorySeparator(path) ? FileEntryKind.Directory : FileEntry.Inspect(path).Kind;
        switch (kind)
        {
            case FileEntryKind.Directory:
                return option is null
                    ? $"{Subject(option, path)} is a folder"
                    : $"{option} names the folder '{path}'; give the path of a file";
            case FileEntryKind.Special:
                return $"{Subject(option, path)} is a device, pipe or socket, not a regular file";
        }
        return replacedAtomicallyAs is null ? null : TemporaryProblem(Subject(option, path), replacedAtomicallyAs);
    }

    /// <summary>
    /// A window keeps the player's settings beside the save and replaces them when the run ends,
    /// through a temporary file beside them that must not be a pipe or a folder either. The
    /// settings file itself is looked at when it is read: one that cannot be used is left alone.
    /// </summary>
    private static string? SettingsProblem(Options options, string? option, string save)
    {
        if (options.Headless)
            return null;
        var settings = SettingsFile.BesideSave(SaveLocation.Resolve(save));
        return TemporaryProblem($"{Subject(option, save)} keeps the settings in '{settings}', which", settings);
    }

    /// <summary>Whether the temporary file that replacing <paramref name="replaced"/> goes through can be written as a file.</summary>
    private static string? TemporaryProblem(string subject, string replaced)
    {
        var temporary = AtomicFile.TemporaryPath(replaced);
        return FileEntry.Inspect(temporary).Kind is FileEntryKind.Directory or FileEntryKind.Special
            ? $"{subject} cannot be replaced safely: '{temporary}', where its new copy is written first, is not a regular file"
            : null;
    }

    private static string Subject(string? option, string path) =>
        option is null ? $"the save file '{path}'" : $"{option} '{path}'";

    /// <summary>
    /// Whether <paramref name="path"/> can be written where it is, as "cannot …" or "is in a folder
    /// that …", or null. The nearest folder on the way that exists must be a folder and take the
    /// names the write makes in it (<see cref="FolderProbe"/>): the folders still missing, which
    /// are made when the file is written, and the file a write makes first
    /// (<paramref name="replacedAtomically"/>: the temporary one).
    /// </summary>
    private static string? FolderProblem(string path, bool replacedAtomically)
    {
        var first = Path.GetFullPath(replacedAtomically ? AtomicFile.TemporaryPath(path) : path);
        var existing = Path.GetDirectoryName(first)!;
        while (FileEntry.Inspect(existing).Kind == FileEntryKind.Missing && Path.GetDirectoryName(existing) is { } parent)
            existing = parent;
        if (FileEntry.Inspect(existing).Kind != FileEntryKind.Directory)
            return $"is in a folder that cannot be made: '{existing}' is not a folder";
        var made = new List<string>();
        for (var name = first; name != existing; name = Path.GetDirectoryName(name)!)
            made.Add(Path.GetFileName(name));
        if (FolderProbe.Problem(existing, made) is { } problem)
            return $"cannot be written in '{existing}': {problem}";
        // A file written in place must also let itself be opened for writing (opened, not changed).
        if (replacedAtomically || FileEntry.Inspect(first).Kind != FileEntryKind.RegularFile)
            return null;
        try
        {
            using (new FileStream(first, FileMode.Open, FileAccess.Write))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written in '{existing}': {e.Message}";
        }
    }

    /// <summary>One file the run reads or writes; <see cref="Via"/> names it when it is not the option's own path.</summary>
    private sealed record Role(string? Option, string OptionPath, string Path, string What, bool Written, bool Via);

    /// <summary>What the run reads first, then what it keeps, then what it writes once at the end.</summary>
    private static List<Role> Roles(Options options, string save)
    {
        var roles = new List<Role>();
        if (options.InputScriptPath is { } script)
            roles.Add(new Role("--input", script, script, "the input script", Written: false, Via: false));
        var prefs = options.PreferencesPath is null ? null : "--prefs";
        var file = SaveLocation.Resolve(save);
        roles.Add(new Role(prefs, save, save, "the save", true, false));
        roles.Add(new Role(prefs, save, AtomicFile.TemporaryPath(file), "the save's temporary file", true, true));
        roles.Add(new Role(prefs, save, AnalyticsLocation.BesideSave(file), "the analytics record beside the save", true, true));
        roles.Add(new Role(prefs, save, FailureLog.BesideSave(file), "the error log beside the save", true, true));
        if (!options.Headless)
        {
            // Only a window keeps the player's settings.
            var settings = SettingsFile.BesideSave(file);
            roles.Add(new Role(prefs, save, settings, "the settings beside the save", true, true));
            roles.Add(new Role(prefs, save, AtomicFile.TemporaryPath(settings), "the settings' temporary file", true, true));
        }
        if (options.DumpStatePath is { } dump)
        {
            roles.Add(new Role("--dump-state", dump, dump, "the state dump", true, false));
            roles.Add(new Role("--dump-state", dump, AtomicFile.TemporaryPath(dump), "the state dump's temporary file", true, true));
        }
        if (options.ScreenshotPath is { } screenshot)
            roles.Add(new Role("--screenshot", screenshot, screenshot, "the screenshot", true, false));
        if (options.AudioOutPath is { } sound)
        {
            roles.Add(new Role("--audio-out", sound, sound, "the sound recording", true, false));
            roles.Add(new Role("--audio-out", sound, AtomicFile.TemporaryPath(sound), "the sound recording's temporary file", true, true));
        }
        if (options.RecordPath is { } record)
        {
            roles.Add(new Role("--record", record, record, "the run's recording", true, false));
            roles.Add(new Role("--record", record, AtomicFile.TemporaryPath(record), "the recording's temporary file", true, true));
        }
        if (options.ReplayPath is { } replay)
            roles.Add(new Role("--replay", replay, replay, "the recording played back", Written: false, Via: false));
        if (options.TracePath is { } trace)
            roles.Add(new Role("--trace-out", trace, trace, "the trace", true, false));
        return roles;
    }

    /// <summary>
    /// The first two roles that are one file (through links too), blaming the later one's option, or
    /// the earlier one's when the later comes from the save's default place.
    /// </summary>
    private static string? Clash(List<Role> roles)
    {
        for (var later = 1; later < roles.Count; later++)
        {
            for (var earlier = 0; earlier < later; earlier++)
            {
                var (blamed, other) = (roles[later], roles[earlier]);
                if (!FileEntry.AreSameFile(blamed.Path, other.Path))
                    continue;
                if (blamed.Option is null && other.Option is not null)
                    (blamed, other) = (other, blamed);
                var named = blamed.Option is null ? $"'{blamed.OptionPath}'" : $"{blamed.Option} '{blamed.OptionPath}'";
                if (blamed.Option == other.Option)
                    return $"{named} would make {blamed.What} the same file as {other.What}; choose another name";
                if (!blamed.Written)
                    return $"{named} is {other.What}, which the run writes; choose another file";
                return blamed.Via
                    ? $"{named} would overwrite {other.What} with {blamed.What} '{blamed.Path}'; choose another file"
                    : $"{named} would overwrite {other.What}; choose another file";
            }
        }
        return null;
    }

    /// <summary>A file an option makes the run write inside the content folder, which that would change or break.</summary>
    private static string? InsideContent(List<Role> roles, string content)
    {
        var folder = FileEntry.CanonicalPath(content).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var role in roles)
        {
            if (role is { Written: true, Option: { } option } && FileEntry.CanonicalPath(role.Path).StartsWith(folder, comparison))
                return $"{option} '{role.OptionPath}' would write {role.What} inside the content folder '{content}'; choose a place outside it";
        }
        return null;
    }
}
