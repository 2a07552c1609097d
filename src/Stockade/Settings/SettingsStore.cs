using Stockade.Engine.Files;
using Stockade.Engine.Preferences;

namespace Stockade.Settings;

/// <summary>
/// The player's settings as the window uses them, and settings.json behind them. A change is
/// written at once, atomically (a crash leaves the old file or the new one, never half of one). A
/// file that cannot be read is renamed aside and the defaults are used; a file with values that
/// cannot be used is copied aside before anything is written over it, and those values take their
/// defaults. Either way the player is told once (<see cref="Notice"/>). Where neither is possible
/// (a folder in the file's place, a file that cannot be moved), the settings are used but never
/// written, so that what is there is left as it is.
/// </summary>
internal sealed class SettingsStore
{
    private readonly ILog log;
    private bool writeBlocked;

    private SettingsStore(string? path, GameSettings current, ILog log)
    {
        Path = path;
        Current = current;
        this.log = log;
    }

    /// <summary>settings.json; null for settings that live in memory only.</summary>
    public string? Path { get; }

    public GameSettings Current { get; private set; }

    /// <summary>What the player was told about the file when it was opened, or null when it was fine (or not there).</summary>
    public string? Notice { get; private set; }

    /// <summary>Raised after each change, with the settings now in use, for whatever follows them (the window, the sound).</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to simulate a crash.</summary>
    internal Action? BeforeReplace { get; set; }

    public static SettingsStore InMemory(GameSettings? settings = null, ILog? log = null) =>
        new(null, settings ?? GameSettings.Defaults, log ?? new ConsoleLog());

    /// <summary>Reads <paramref name="path"/>; a missing file is the defaults. The notice, if any, goes to <paramref name="log"/> as a warning.</summary>
    public static SettingsStore Open(string path, ILog log)
    {
        var store = new SettingsStore(path, GameSettings.Defaults, log);
        store.Read();
        if (store.Notice is { } notice)
            log.Warning(notice);
        return store;
    }

    /// <summary>
    /// Makes <paramref name="settings"/> the current ones and writes them. A failed write is
    /// reported and the settings stay in use; the next change tries again.
    /// </summary>
    public void Change(GameSettings settings)
    {
        if (settings == Current)
            return;
        Current = settings;
        Write();
        Changed?.Invoke(settings);
    }

    private void Write()
    {
        if (Path is null || writeBlocked)
            return;
        try
        {
            AtomicFile.Write(Path, SettingsFile.Serialize(Current), BeforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the settings to {Path}: {e.Message}. They are used until the game ends and " +
                      "written again with the next change.");
        }
    }

    private void Read()
    {
        var path = Path!;
        switch (FileEntry.Inspect(path).Kind)
        {
            case FileEntryKind.Missing:
                return;
            case FileEntryKind.Directory or FileEntryKind.Special:
                Block($"the settings file {path} is a folder, a device or a pipe, not a file; the game uses the default " +
                      "settings and leaves it as it is");
                return;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > SettingsFile.MaxBytes)
            {
                SetAside($"it is {stream.Length} bytes long, far more than settings hold");
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Block($"the settings file {path} cannot be opened ({e.Message}); the game uses the default settings and " +
                  "leaves the file as it is");
            return;
        }
        var problems = new List<string>();
        if (SettingsFile.Parse(bytes, problems, out var unreadable) is not { } settings)
        {
            SetAside(unreadable!);
            return;
        }
        Current = settings;
        if (problems.Count == 0)
            return;
        var what = $"the settings file {path} has values the game cannot use, which take their defaults: {string.Join("; ", problems)}";
        try
        {
            // Kept before the file is next written, which would replace the values with their defaults.
            var copy = KeptFiles.Copy(path, "unreadable-value", kept => kept.AsSpan().SequenceEqual(bytes), out _);
            Notice = $"{what}. The file as it was is kept as {copy}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Block($"{what}. No copy of it could be kept ({e.Message}), so it is not written over this time");
        }
    }

    /// <summary>The whole file cannot be read: it goes aside under a new name, and the defaults are used.</summary>
    private void SetAside(string problem)
    {
        var path = Path!;
        if (KeptFiles.MoveAside(path, "unreadable") is { } aside)
        {
            Notice = $"the settings file {path} cannot be read ({problem}); the game uses the default settings. " +
                     $"The unreadable file is kept as {aside}.";
            return;
        }
        Block($"the settings file {path} cannot be read ({problem}) nor moved aside; the game uses the default settings " +
              "and leaves the file as it is");
    }

    private void Block(string notice)
    {
        writeBlocked = true;
        Notice = notice + ".";
    }
}
