using System.Text;

namespace Stockade.Cli;

/// <summary>
/// Whether a write can make its file in a folder, found by making a file there and deleting it at
/// once: permission bits alone do not tell, for root or on a read-only disk. The probe has a name
/// of its own (the process's id and a fresh number), never the name the run will write: another
/// launch may be writing its temporary file under that name at that very moment, and the probe
/// would then be refused, or hold the file while the other launch's write needs it. The probe's
/// name is as long as the longest name the write will make there (the folders still missing on the
/// way and the file's own), so that a name too long for the disk fails the probe as it would fail
/// the write.
/// </summary>
internal static class FolderProbe
{
    /// <summary>
    /// Why <paramref name="folder"/>, an existing folder, cannot take <paramref name="names"/>, the
    /// names a write will make in it and below it; null when it can.
    /// </summary>
    public static string? Problem(string folder, IReadOnlyList<string> names)
    {
        var own = $".stockade-probe-{Environment.ProcessId}-{Guid.NewGuid():N}";
        var longest = names.MaxBy(LengthOnDisk)!;
        var probe = Path.Combine(folder, own.PadRight(Math.Max(own.Length, LengthOnDisk(longest)), '-'));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (PathTooLongException) when (LengthOnDisk(longest) >= own.Length)
        {
            // The system's message would name the probe, which the player never asked for.
            return $"the name '{longest}' is longer than the disk takes";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>A name's length as file systems limit it: bytes of UTF-8 on Linux and macOS, UTF-16 units on Windows.</summary>
    private static int LengthOnDisk(string name) => OperatingSystem.IsWindows() ? name.Length : Encoding.UTF8.GetByteCount(name);
}
