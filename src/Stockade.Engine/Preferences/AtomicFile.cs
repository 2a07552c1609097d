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
        var (directory, temporary) = PlacesOf(path);
        if (!Directory.Exists(directory))
            Directory.CreateDirectory(directory);
        // The bytes are all there: written at once, through no buffer of the stream's own (the save
        // is written at every change the game makes, and a buffer would be made for each write).
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Starts replacing <paramref name="path"/> with bytes written as they come, for a file too long
    /// to hold in memory: they go to the temporary file, which <see cref="Replacement.Commit"/>
    /// flushes to the disk and renames over the old one. A replacement disposed without a commit
    /// deletes its temporary file and leaves the old file as it was.
    /// </summary>
    public static Replacement Begin(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new Replacement(path);
    }

    // The save is written again and again to one path: its folder and temporary file are worked out
    // once. A relative path is worked out every time, as the working folder may have changed.
    [ThreadStatic] private static (string Path, string Directory, string Temporary)? lastPlaces;

    private static (string Directory, string Temporary) PlacesOf(string path)
    {
        if (lastPlaces is { } last && ReferenceEquals(last.Path, path))
            return (last.Directory, last.Temporary);
        var places = (Path.GetDirectoryName(Path.GetFullPath(path))!, TemporaryPath(path));
        if (Path.IsPathFullyQualified(path))
            lastPlaces = (path, places.Item1, places.Item2);
        return places;
    }

    /// <summary>The temporary file a write uses; one left behind by a crash is an unfinished write.</summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>A replacement under way (<see cref="Begin"/>): write to <see cref="Stream"/>, then commit.</summary>
    public sealed class Replacement : IDisposable
    {
        private readonly string path;
        private readonly string temporary;
        private bool committed;

        internal Replacement(string path)
        {
            this.path = path;
            temporary = TemporaryPath(path);
            Stream = new FileStream(temporary, FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 64 * 1024);
        }

        /// <summary>The temporary file, open for writing (and seeking: a header can be filled in last).</summary>
        public FileStream Stream { get; }

        /// <summary>Puts the written bytes in the file's place.</summary>
        public void Commit()
        {
            Stream.Flush(flushToDisk: true);
            Stream.Dispose();
            File.Move(temporary, path, overwrite: true);
            committed = true;
        }

        public void Dispose()
        {
            if (committed)
                return;
            // A full disk that failed the writes fails the last flush too; the file goes all the same.
            try
            {
                Stream.Dispose();
            }
            catch (IOException)
            {
            }
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind, it reads as the unfinished write it is.
            }
        }
    }
}
