using Stockade.Engine.Files;

namespace Stockade.Engine.Preferences;

/// <summary>Whether a path the store reads, moves or writes is a file it may touch.</summary>
internal static class SaveEntry
{
    /// <summary>Far more than any save holds: a larger file is not read into memory.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Why <paramref name="path"/> must be left alone, or null when it is a regular file or missing.</summary>
    public static string? Refusal(string path, string role) => FileEntry.Inspect(path).Kind switch
    {
        FileEntryKind.Directory => $"{role} {path} is a folder, not a file",
        FileEntryKind.Special => $"{role} {path} is a device or a pipe, not a file",
        _ => null,
    };

    /// <summary>Why neither the save nor its temporary file may be touched, or null when both may.</summary>
    public static string? Refusal(string path) =>
        Refusal(path, "the save path") ?? Refusal(AtomicFile.TemporaryPath(path), "the save's temporary file");

    public static bool IsRegularFile(string path) => FileEntry.Inspect(path).Kind == FileEntryKind.RegularFile;

    /// <summary>The file's bytes, or null when it is larger than <see cref="MaxBytes"/> (its size in <paramref name="length"/>).</summary>
    public static byte[]? ReadLimited(string path, out long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        length = stream.Length;
        if (length > MaxBytes)
            return null;
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
