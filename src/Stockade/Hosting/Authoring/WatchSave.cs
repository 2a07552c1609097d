using Stockade.Cli;
using Stockade.Hosting.Runs;
using Stockade.Settings;

namespace Stockade.Hosting.Authoring;

/// <summary>
/// An author's run plays on a copy of the save (and of the settings beside it) in a temporary
/// folder, so that trying a level out never moves the player's own progress; --watch-own-save
/// plays on the save itself.
/// </summary>
internal static class WatchSave
{
    /// <summary>The options to run with; <paramref name="folder"/> is the temporary folder to remove afterwards, or null.</summary>
    public static Options Prepare(Options options, string save, out string? folder)
    {
        folder = null;
        if (!options.Watch || options.WatchOwnSave)
            return options;
        folder = Directory.CreateTempSubdirectory("stockade-watch-").FullName;
        var real = SaveLocation.Resolve(save);
        var copy = Path.Combine(folder, "save.json");
        CopyIfThere(real, copy);
        CopyIfThere(SettingsFile.BesideSave(real), SettingsFile.BesideSave(copy));
        return options with { PreferencesPath = copy, OwnSavePath = real };
    }

    public static void Remove(string? folder)
    {
        if (folder is null)
            return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is the system's to clear.
        }
    }

    private static void CopyIfThere(string from, string to)
    {
        if (File.Exists(from))
            File.Copy(from, to);
    }
}
