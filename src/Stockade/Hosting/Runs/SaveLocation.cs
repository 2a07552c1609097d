using Stockade.Engine.Files;

namespace Stockade.Hosting.Runs;

/// <summary>Where the save lives when --prefs does not say.</summary>
internal static class SaveLocation
{
    public const string FileName = "save.json";

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/stockade (or ~/.local/share/stockade) on Linux, the
    /// platform's local application-data folder elsewhere.
    /// </summary>
    public static string DefaultPreferencesFile()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "Stockade" : "stockade", FileName);
    }

    /// <summary>
    /// The file a save path leads to, through symbolic links. The save is replaced by renaming a
    /// new file over it, which over a link would replace the link and leave the file it leads to
    /// behind, no longer written; the files kept beside the save go beside that file too.
    /// </summary>
    public static string Resolve(string save) => FileEntry.CanonicalPath(save);
}
