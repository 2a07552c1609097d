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
        folder = PassingFolder.Create("stockade-watch-");
        var real = SaveLocation.Resolve(save);
        var copy = Path.Combine(folder, "save.json");
        CopyIfThere(real, copy);
        CopyIfThere(SettingsFile.BesideSave(real), SettingsFile.BesideSave(copy));
        return options with { PreferencesPath = copy, OwnSavePath = real };
    }

    private static void CopyIfThere(string from, string to)
    {
        if (File.Exists(from))
            File.Copy(from, to);
    }
}
