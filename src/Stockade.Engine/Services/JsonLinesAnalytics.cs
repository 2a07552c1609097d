using System.Buffers;
using System.Text.Json;

namespace Stockade.Engine.Services;

/// <summary>
/// Appends each event to a file as one JSON object per line:
/// <c>{"time":"2025-05-01T10:15:30.1234567Z","event":"progression","status":"start","progression":"level3"}</c>.
/// Each line is written and flushed as the event happens, so a crash loses nothing already reported.
/// The file is only made when the first event comes. A write that fails is reported once and the
/// game goes on; later events are still tried.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private readonly ILog log;
    private readonly TimeProvider time;
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter writer;
    private bool failureReported;

    public JsonLinesAnalytics(string path, ILog log, TimeProvider? time = null)
    {
        Path = path;
        this.log = log;
        this.time = time ?? TimeProvider.System;
        writer = new Utf8JsonWriter(line);
    }

    /// <summary>The file the events go to.</summary>
    public string Path { get; }

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Report("progression", (status, progression), static (json, e) =>
        {
            json.WriteString("status", Name(e.status));
            json.WriteString("progression", e.progression);
        });

    public void LevelStarted(string levelId) =>
        Report("levelStart", levelId, static (json, level) => json.WriteString("level", level));

    public void LevelFinished(string levelId, LevelResult result) =>
        Report("levelFinish", (levelId, result), static (json, e) =>
        {
            json.WriteString("level", e.levelId);
            json.WriteString("result", e.result == LevelResult.Win ? "win" : "lose");
        });

    private static string Name(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => status.ToString(),
    };

    private void Report<T>(string kind, T fields, Action<Utf8JsonWriter, T> writeFields)
    {
        try
        {
            line.ResetWrittenCount();
            writer.Reset(line);
            writer.WriteStartObject();
            writer.WriteString("time", time.GetUtcNow().UtcDateTime);
            writer.WriteString("event", kind);
            writeFields(writer, fields);
            writer.WriteEndObject();
            writer.Flush();
            line.Write("\n"u8);
            Append(line.WrittenSpan);
        }
        // ArgumentException: a path the file system cannot take.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (failureReported)
                return;
            failureReported = true;
            log.Warning($"could not write analytics to {Path}: {e.Message}. The game goes on; events that " +
                        "cannot be written are left out.");
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Seek(0, SeekOrigin.End);
        // A run that died in the middle of a line left it unterminated: start on a fresh line, so
        // that only the broken line is lost to a reader.
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() != '\n')
                stream.WriteByte((byte)'\n');
        }
        stream.Write(bytes);
        stream.Flush();
    }
}
