namespace Stockade.Engine.Preferences;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old content or the new
/// one on disk, never a half-written or empty file: the bytes go to a temporary file beside it,
/// which is flushed to the disk and then renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = TemporaryPath(path);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The temporary file a write uses; one left behind by a crash is an unfinished write.</summary>
    public static string TemporaryPath(string path) => path + ".tmp";
}
