using System.Diagnostics;
using System.Globalization;

namespace Stockade.Engine.Preferences;

/// <summary>
/// The key-value store the game saves into: int, float and string values under string keys, kept
/// in one JSON file. Setting a value only changes it in memory: <see cref="Commit"/>, at the end of
/// every frame, writes the whole file atomically off the game's thread, and <see cref="Flush"/>
/// writes it and waits, so the file only ever holds the values as a frame left them. A file that cannot be read
/// is kept aside (renamed with a suffix) and the store starts empty, so nothing already saved is
/// overwritten silently; a value of the wrong kind reads as the caller's default. Only a regular
/// file is taken for the save: a folder, a device or a pipe in its place is never read, moved or
/// written through.
/// </summary>
public sealed class PreferenceStore
{
    public const string Format = "stockade-preferences";
    public const int Version = 1;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly HashSet<string> reportedKeys = [];
    private bool dirty;

    /// <summary>The copy of the file kept this run for the values it could not use, once there is one.</summary>
    private string? freshCopy;

    /// <summary>Set when the file could neither be read nor moved aside: writing would destroy it.</summary>
    private bool writeBlocked;

    /// <summary>Any value was changed since the store was opened.</summary>
    private bool everChanged;

    /// <summary>Why the last write that finished failed; null when it went well.</summary>
    private string? failedWrite;

    /// <summary>The writer the file goes through; none for a store that lives in memory only.</summary>
    private readonly WriteBehind? writes;

    private PreferenceStore(string? path, ILog log)
    {
        Path = path;
        this.log = log;
        if (path is not null)
            writes = new WriteBehind(WriteFile);
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>The values as the file would hold them now, for a recording of the run to start from.</summary>
    public byte[] Snapshot() => PreferenceFile.Serialize(values).ToArray();

    /// <summary>Where the store says what it could not read or write.</summary>
    public ILog Log => log;

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to simulate a crash.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>
    /// Runs after each replace of the file, with the bytes now in it, on the thread that wrote them:
    /// for tests that look at every save the game writes.
    /// </summary>
    public Action<byte[]>? AfterReplace { get; set; }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Files written since the store was opened; for the benchmarks.</summary>
    public int FilesWritten { get; private set; }

    /// <summary>
    /// Commits that handed a new file over to be written: the frames that changed the save. When the
    /// game runs faster than the disk (headless), several of them make one write.
    /// </summary>
    public int Commits { get; private set; }

    /// <summary>How long the game's thread spent on those writes; for the benchmarks.</summary>
    public TimeSpan WaitedForWrites { get; private set; }

    public static PreferenceStore InMemory(ILog? log = null) => new(null, log ?? new ConsoleLog());

    /// <summary>Opens the store in <paramref name="path"/>; a missing file is an empty store.</summary>
    /// <exception cref="PreferenceStoreException">
    /// The path, or the temporary file a write goes through, is a folder, a device or a pipe; it is left untouched.
    /// </exception>
    public static PreferenceStore Open(string path, ILog log)
    {
        if (SaveEntry.Refusal(path) is { } refusal)
            throw new PreferenceStoreException(refusal);
        var store = new PreferenceStore(path, log);
        store.RecoverUnfinishedWrite();
        if (SaveEntry.IsRegularFile(path))
            store.Read();
        return store;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public PreferenceValue? this[string key] => values.TryGetValue(key, out var value) ? value : null;

    public int GetInt(string key, int defaultValue = 0) =>
        Get(key, PreferenceKind.Int, defaultValue, static v => v.Int);

    public float GetFloat(string key, float defaultValue = 0f) =>
        Get(key, PreferenceKind.Float, defaultValue, static v => v.Float);

    public string GetString(string key, string defaultValue = "") =>
        Get(key, PreferenceKind.String, defaultValue, static v => v.String!);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value));

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    public void DeleteAll()
    {
        dirty |= values.Count > 0;
        values.Clear();
    }

    /// <summary>
    /// The moment what the game changed goes to the disk: the end of every frame. All the values one
    /// frame changed land in one replace of the file, so the file never holds half of what the game
    /// did in a frame. The file is written off the game's thread; the frame does not wait for the
    /// disk. A failed write is reported and leaves the last good file in place; the values stay in
    /// memory and are written again with the next commit.
    /// </summary>
    public void Commit()
    {
        if (writes is null)
            return;
        var started = Stopwatch.GetTimestamp();
        TakeWriteOutcome();
        if (dirty && !writeBlocked)
        {
            writes.Submit(PreferenceFile.Serialize(values).ToArray());
            dirty = false;
            Commits++;
        }
        WaitedForWrites += Stopwatch.GetElapsedTime(started);
    }

    /// <summary>
    /// Writes every value to disk and waits until it is there: when the game is paused, loses the
    /// focus or closes, the file must hold everything before anything else happens.
    /// </summary>
    public void Flush()
    {
        if (writes is null)
            return;
        Commit();
        var started = Stopwatch.GetTimestamp();
        writes.WaitUntilWritten();
        WaitedForWrites += Stopwatch.GetElapsedTime(started);
        TakeWriteOutcome();
    }

    /// <summary>
    /// Waits until the writes already handed over are on the disk, and writes nothing new: after a
    /// failure the file is left as the last whole frame had it.
    /// </summary>
    public void WaitForWrites() => writes?.WaitUntilWritten();

    /// <summary>
    /// Why what the game holds is not all in the file, or null when it is (as far as the last write
    /// that finished tells): a write failed, or the file could not be read and is left alone.
    /// </summary>
    public string? UnsavedProblem => writeBlocked && (dirty || everChanged)
        ? "the save file could not be read, so it is left as it was and this run's progress is not in it"
        : failedWrite;

    /// <summary>One write, on the writer's thread: something else may have taken the file's place since it was opened.</summary>
    private void WriteFile(byte[] bytes)
    {
        if (SaveEntry.Refusal(Path!) is { } refusal)
            throw new IOException(refusal);
        AtomicFile.Write(Path!, bytes, BeforeReplace);
        AfterReplace?.Invoke(bytes);
    }

    /// <summary>
    /// Hears how the writes went: a failure is said once (and again only when its reason changes),
    /// and the values go out again with the next commit; a write that works again is said too.
    /// </summary>
    private void TakeWriteOutcome()
    {
        var outcome = writes!.TakeOutcome();
        outcome.Unexpected?.Throw();
        if (outcome.Completed == 0)
            return;
        FilesWritten += outcome.Succeeded;
        if (outcome.LastProblem is { } problem)
        {
            dirty = true;
            if (problem != failedWrite)
                log.Error($"could not write the save file {Path}: {problem}. Progress is kept in memory and " +
                          "the game goes on trying to write it.");
            failedWrite = problem;
        }
        else if (failedWrite is not null)
        {
            failedWrite = null;
            log.Info($"the save file {Path} is written again.");
        }
    }

    /// <summary>
    /// Says once per key that a stored value could not be understood, and keeps a copy of the file
    /// as it is, so that the unreadable value is not lost when the game writes that key again.
    /// </summary>
    public void ReportUnreadable(string key, string problem) =>
        ReportUnreadable(key, problem, "the game uses the default instead");

    /// <inheritdoc cref="ReportUnreadable(string, string)"/>
    /// <param name="key">The key whose value could not be understood.</param>
    /// <param name="problem">What is wrong with it.</param>
    /// <param name="outcome">What the game does instead, as the end of a sentence ("the game leaves them out").</param>
    public void ReportUnreadable(string key, string problem, string outcome)
    {
        if (!reportedKeys.Add(key))
            return;
        var where = Path is null ? "the save" : $"the save file {Path}";
        var copy = KeepCopy("unreadable-value", key);
        log.Warning($"the value under \"{key}\" in {where} cannot be read ({problem}); {outcome}" +
                    $"{(copy is null ? "" : $". The file as it was is kept in {copy}")}.");
    }

    private T Get<T>(string key, PreferenceKind kind, T defaultValue, Func<PreferenceValue, T> read)
    {
        if (!values.TryGetValue(key, out var value))
            return defaultValue;
        if (value.Kind == kind)
            return read(value);
        ReportUnreadable(key, value.Kind == PreferenceKind.Unreadable
            ? $"{Shortened(value.String!)} is not an int, a float or a string entry"
            : $"it holds {value.Kind.ToString().ToLowerInvariant()}, not {kind.ToString().ToLowerInvariant()}");
        return defaultValue;
    }

    private void Set(string key, PreferenceValue value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old == value)
                return;
            // Replacing a value the store could not use: keep the file as it was first.
            if (old.Kind != value.Kind)
                ReportUnreadable(key, old.Kind == PreferenceKind.Unreadable ? $"{Shortened(old.String!)} is not an int, a float or a string entry"
                    : $"it holds {old.Kind.ToString().ToLowerInvariant()}, not {value.Kind.ToString().ToLowerInvariant()}");
        }
        values[key] = value;
        dirty = true;
        everChanged = true;
    }

    /// <summary>
    /// A leftover temporary file is a write that never reached its rename. While the main file exists
    /// it holds the last finished save and the leftover goes; when there is no main file (the very
    /// first save was cut short) a complete leftover becomes the save.
    /// </summary>
    private void RecoverUnfinishedWrite()
    {
        var path = Path!;
        var temporary = AtomicFile.TemporaryPath(path);
        if (!SaveEntry.IsRegularFile(temporary))
            return;
        try
        {
            if (!SaveEntry.IsRegularFile(path) && SaveEntry.ReadLimited(temporary, out _) is { } bytes &&
                PreferenceFile.Parse(bytes, values) is null)
            {
                values.Clear();
                File.Move(temporary, path);
                return;
            }
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write replaces it.
        }
    }

    private void Read()
    {
        var path = Path!;
        string? problem;
        try
        {
            var bytes = SaveEntry.ReadLimited(path, out var length);
            problem = bytes is null
                ? $"it is {length} bytes long, far more than a save holds"
                : PreferenceFile.Parse(bytes, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only out of reach now: leave it exactly as it is.
            writeBlocked = true;
            log.Error($"the save file {path} cannot be opened ({e.Message}); the game runs from a fresh save " +
                      "and does not write, so that file is left as it is.");
            return;
        }
        if (problem is null)
            return;
        var aside = KeptFiles.MoveAside(path, "unreadable");
        if (aside is null)
        {
            writeBlocked = true;
            log.Error($"the save file {path} cannot be read ({problem}) nor moved aside; the game runs from a fresh " +
                      "save and does not write, so that file is left as it is.");
            return;
        }
        log.Warning($"the save file {path} cannot be read ({problem}); the game starts from a fresh save. " +
                    $"The unreadable file is kept as {aside}.");
    }

    /// <summary>
    /// Keeps a copy of the file that holds the damaged value under <paramref name="key"/> as it is
    /// now; returns the copy's name. An earlier copy (of this run or an earlier one) that holds the
    /// same value under that key is enough, so a value the game only ever reads is copied once, not
    /// at every start. A copy made in this run holds every damaged value: none is rewritten before
    /// it is reported.
    /// </summary>
    private string? KeepCopy(string suffix, string key)
    {
        if (Path is null || !SaveEntry.IsRegularFile(Path))
            return null;
        if (freshCopy is not null)
            return freshCopy;
        var damaged = values.TryGetValue(key, out var value) ? value : (PreferenceValue?)null;
        try
        {
            var copy = KeptFiles.Copy(Path, suffix, bytes =>
            {
                var kept = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
                return PreferenceFile.Parse(bytes, kept) is null && kept.TryGetValue(key, out var old) && old == damaged;
            }, out var made);
            if (made)
                freshCopy = copy;
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not keep a copy of the save file {Path}: {e.Message}");
            return null;
        }
    }

    /// <summary>An entry's text as a warning quotes it: a long one would bury the message.</summary>
    private static string Shortened(string text) => text.Length <= 60 ? text : text[..57] + "...";
}

public enum PreferenceKind
{
    Int,
    Float,
    String,

    /// <summary>An entry the store could not understand; kept as its JSON text.</summary>
    Unreadable,
}

/// <summary>One stored value and its kind.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0, value);
    internal static PreferenceValue Unreadable(string json) => new(PreferenceKind.Unreadable, 0, 0, json);

    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}
