using System.Globalization;

namespace Stockade.Engine.Preferences;

/// <summary>
/// The key-value store the game saves into: int, float and string values under string keys, kept
/// in one JSON file. <see cref="Flush"/> writes the whole file atomically. A file that cannot be read
/// is kept aside (renamed with a suffix) and the store starts empty, so nothing already saved is
/// overwritten silently; a value of the wrong kind reads as the caller's default.
/// </summary>
public sealed class PreferenceStore
{
    public const string Format = "stockade-preferences";
    public const int Version = 1;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly HashSet<string> reportedKeys = [];
    private bool dirty;
    private bool keptCopy;

    /// <summary>Set when the file could neither be read nor moved aside: writing would destroy it.</summary>
    private bool writeBlocked;

    private PreferenceStore(string? path, ILog log)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to simulate a crash.</summary>
    internal Action? BeforeReplace { get; set; }

    public IEnumerable<string> Keys => values.Keys;

    public static PreferenceStore InMemory(ILog? log = null) => new(null, log ?? new ConsoleLog());

    /// <summary>Opens the store in <paramref name="path"/>; a missing file is an empty store.</summary>
    public static PreferenceStore Open(string path, ILog log)
    {
        var store = new PreferenceStore(path, log);
        store.RecoverUnfinishedWrite();
        if (File.Exists(path))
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
    /// Writes every value to disk. A failed write is reported and leaves the last good file in place;
    /// the values stay in memory and go out with the next flush.
    /// </summary>
    public void Flush()
    {
        if (Path is null || !dirty || writeBlocked)
            return;
        try
        {
            AtomicFile.Write(Path, PreferenceFile.Serialize(values), BeforeReplace);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the save file {Path}: {e.Message}. Progress is kept in memory and " +
                      "written again with the next change.");
        }
    }

    /// <summary>
    /// Says once per key that a stored value could not be understood, and keeps a copy of the file
    /// as it is, so that the unreadable value is not lost when the game writes that key again.
    /// </summary>
    public void ReportUnreadable(string key, string problem)
    {
        if (!reportedKeys.Add(key))
            return;
        var where = Path is null ? "the save" : $"the save file {Path}";
        var copy = KeepCopy("unreadable-value");
        log.Warning($"the value under \"{key}\" in {where} cannot be read ({problem}); the game uses the default " +
                    $"instead{(copy is null ? "" : $". The file as it was is kept in {copy}")}.");
    }

    private T Get<T>(string key, PreferenceKind kind, T defaultValue, Func<PreferenceValue, T> read)
    {
        if (!values.TryGetValue(key, out var value))
            return defaultValue;
        if (value.Kind == kind)
            return read(value);
        ReportUnreadable(key, value.Kind == PreferenceKind.Unreadable
            ? $"{value.String} is not an int, a float or a string entry"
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
                ReportUnreadable(key, old.Kind == PreferenceKind.Unreadable ? $"{old.String} is not an int, a float or a string entry"
                    : $"it holds {old.Kind.ToString().ToLowerInvariant()}, not {value.Kind.ToString().ToLowerInvariant()}");
        }
        values[key] = value;
        dirty = true;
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
        if (!File.Exists(temporary))
            return;
        try
        {
            if (!File.Exists(path) && PreferenceFile.Parse(File.ReadAllBytes(temporary), values) is null)
            {
                values.Clear();
                File.Move(temporary, path);
                return;
            }
            values.Clear();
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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only out of reach now: leave it exactly as it is.
            writeBlocked = true;
            log.Error($"the save file {path} cannot be opened ({e.Message}); the game runs from a fresh save " +
                      "and does not write, so that file is left as it is.");
            return;
        }
        var problem = PreferenceFile.Parse(bytes, values);
        if (problem is null)
            return;
        values.Clear();
        var aside = KeepAside();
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

    /// <summary>Renames an unreadable file out of the way; returns its new name.</summary>
    private string? KeepAside()
    {
        var target = SuffixedPath("unreadable");
        try
        {
            File.Move(Path!, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Copies the file as it is now, once per run; returns the copy's name.</summary>
    private string? KeepCopy(string suffix)
    {
        if (Path is null || keptCopy || !File.Exists(Path))
            return null;
        var target = SuffixedPath(suffix);
        try
        {
            File.Copy(Path, target);
            keptCopy = true;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not keep a copy of the save file {Path}: {e.Message}");
            return null;
        }
    }

    private string SuffixedPath(string suffix)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = $"{Path}.{suffix}-{stamp}";
        for (var n = 2; File.Exists(candidate); n++)
            candidate = $"{Path}.{suffix}-{stamp}-{n}";
        return candidate;
    }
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
