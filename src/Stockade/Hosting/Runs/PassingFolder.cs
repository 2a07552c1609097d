namespace Stockade.Hosting.Runs;

/// <summary>
/// A temporary folder a run works in and lets go of when it ends (a playback's or a watch run's
/// copy of the save). One that cannot be removed is left for the system to clear: it holds only
/// copies.
/// </summary>
internal static class PassingFolder
{
    public static string Create(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;

    public static void Remove(string? folder)
    {
        if (folder is null)
            return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, as said above.
        }
    }
}
