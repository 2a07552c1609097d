using System.Globalization;
using System.Text;
using Stockade.Engine.Files;
using Stockade.Hosting.Runs;

namespace Stockade.Hosting.Reports;

/// <summary>
/// The crash report of a run that failed, for whoever looks into it: the time, the game's version,
/// the command line, where the run was, the exception with its stack trace and the last lines the
/// run logged. It goes to <see cref="FileName"/> beside the save, after what earlier failures left
/// there, or, when the save's folder cannot take it, to a new file in the temporary folder. The
/// save is never touched here: it stays as it was last written.
/// </summary>
internal static class FailureLog
{
    public const string FileName = "stockade-error.log";

    public static string BesideSave(string savePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath))!, FileName);

    /// <summary>
    /// Writes the report of <paramref name="failure"/>, with <paramref name="lastLines"/> of the
    /// log; returns the file, or null with <paramref name="problem"/>.
    /// </summary>
    public static string? Write(Exception failure, IReadOnlyList<string> args, string savePath, IReadOnlyList<string> lastLines,
        out string? problem)
    {
        var report = Report(failure, args, savePath, lastLines, DateTimeOffset.Now);
        problem = null;
        try
        {
            var beside = BesideSave(savePath);
            // A pipe or a device there would block the report or swallow it.
            if (FileEntry.Inspect(beside).Kind is FileEntryKind.RegularFile or FileEntryKind.Missing)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(beside)!);
                File.AppendAllText(beside, report);
                return beside;
            }
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            problem = e.Message;
        }
        try
        {
            // A name of its own, made new: the temporary folder is shared, and a file or link left
            // there by someone else must not receive the report.
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var temporary = Path.Combine(Path.GetTempPath(), $"stockade-error-{stamp}-{Environment.ProcessId}.log");
            using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write);
            stream.Write(Encoding.UTF8.GetBytes(report));
            problem = null;
            return temporary;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The failure as one line for the terminal: its message, and where the run was when it has one.</summary>
    public static string Summary(Exception failure)
    {
        var message = OneLine(failure.Message).TrimEnd('.');
        if (message.Length == 0)
            message = (failure.InnerException ?? failure).GetType().Name;
        return failure is RunFailedException run ? $"{message} ({run.Where})" : message;
    }

    /// <summary>Where a failure's <see cref="Exception.Data"/> names the recording of the run that failed.</summary>
    public const string RecordingKey = "stockade.recording";

    private static string Report(Exception failure, IReadOnlyList<string> args, string savePath, IReadOnlyList<string> lastLines,
        DateTimeOffset time)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"== {time:yyyy-MM-dd HH:mm:ss.fff zzz}: the run failed");
        text.AppendLine(CultureInfo.InvariantCulture, $"version: {AppVersion.Text}");
        text.AppendLine(CultureInfo.InvariantCulture, $"system: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, " +
                                                      $".NET {Environment.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"command line: {CommandLine(args)}");
        text.AppendLine(CultureInfo.InvariantCulture,
            $"where: {(failure is RunFailedException run ? run.Where : "before the game started")}");
        text.AppendLine(CultureInfo.InvariantCulture, $"save: {Path.GetFullPath(savePath)}");
        var inner = failure is RunFailedException ? failure.InnerException! : failure;
        if (inner.Data[RecordingKey] is string recording)
            text.AppendLine(CultureInfo.InvariantCulture, $"recording: {recording} (--replay it to play the run up to the frame that failed)");
        text.AppendLine((failure is RunFailedException ? failure.InnerException! : failure).ToString());
        text.AppendLine(lastLines.Count == 0 ? "the run logged nothing before it failed" : $"the last {lastLines.Count} lines the run logged:");
        foreach (var line in lastLines)
            text.AppendLine(CultureInfo.InvariantCulture, $"  {line}");
        text.AppendLine();
        return text.ToString();
    }

    private static string CommandLine(IReadOnlyList<string> args) =>
        string.Join(' ', args.Select(Quote).Prepend("Stockade"));

    private static string Quote(string arg) =>
        arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "-_./=:,+@%".Contains(c))
            ? arg
            : "'" + arg.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
