using System.Runtime.InteropServices;

namespace Stockade.Engine.Files;

/// <summary>What a path names, after following symbolic links.</summary>
public enum FileEntryKind
{
    Missing,
    RegularFile,
    Directory,

    /// <summary>A device node, a named pipe or a socket: reading it may block or never end, renaming it harms the system.</summary>
    Special,
}

/// <summary>
/// A file system entry as the operating system knows it. Two paths name the same file when their
/// device and file numbers match, whatever links lead to them; <see cref="AreSameFile"/> also
/// catches a path that does not exist yet but would be created as the other one.
/// </summary>
public readonly record struct FileEntry(FileEntryKind Kind, ulong Device, ulong Number)
{
    /// <summary>Whether device and file numbers are known (on Linux); elsewhere only paths are compared.</summary>
    public bool HasIdentity => Kind != FileEntryKind.Missing && (Device != 0 || Number != 0);

    /// <summary>Looks at <paramref name="path"/>, following symbolic links.</summary>
    public static FileEntry Inspect(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxStat.TryStat(path, out var entry))
            return entry;
        if (Directory.Exists(path))
            return new FileEntry(FileEntryKind.Directory, 0, 0);
        if (!File.Exists(path))
            return new FileEntry(FileEntryKind.Missing, 0, 0);
        return (File.GetAttributes(path) & FileAttributes.Device) != 0
            ? new FileEntry(FileEntryKind.Special, 0, 0)
            : new FileEntry(FileEntryKind.RegularFile, 0, 0);
    }

    /// <summary>
    /// Whether writing to <paramref name="a"/> would change the file at <paramref name="b"/>: the same
    /// existing file (also through symbolic or hard links), or the same place once links in the
    /// folders on the way are followed.
    /// </summary>
    public static bool AreSameFile(string a, string b)
    {
        var first = Inspect(a);
        var second = Inspect(b);
        if (first.HasIdentity && second.HasIdentity)
            return first.Device == second.Device && first.Number == second.Number;
        return string.Equals(CanonicalPath(a), CanonicalPath(b),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The absolute path with every symbolic link followed, for as much of it as exists; the missing
    /// rest is appended as written.
    /// </summary>
    public static string CanonicalPath(string path)
    {
        var full = Path.GetFullPath(path);
        var missing = new Stack<string>();
        var existing = full;
        while (true)
        {
            if (File.Exists(existing) || Directory.Exists(existing))
                break;
            var parent = Path.GetDirectoryName(existing);
            if (parent is null)
                return full;
            missing.Push(Path.GetFileName(existing));
            existing = parent;
        }
        var resolved = ResolveLinks(existing);
        while (missing.Count > 0)
            resolved = Path.Combine(resolved, missing.Pop());
        return resolved;
    }

    private static string ResolveLinks(string existing)
    {
        if (OperatingSystem.IsLinux() && LinuxStat.RealPath(existing) is { } real)
            return real;
        // Elsewhere: follow the last link only; folders on the way are taken as written.
        try
        {
            var info = Directory.Exists(existing) ? (FileSystemInfo)new DirectoryInfo(existing) : new FileInfo(existing);
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
        }
        catch (IOException)
        {
            return existing;
        }
    }

    /// <summary>The C library's stat and realpath; st_mode's place in struct stat depends on the processor.</summary>
    private static class LinuxStat
    {
        private const uint TypeMask = 0xF000;
        private const uint RegularType = 0x8000;
        private const uint DirectoryType = 0x4000;
        private const int NoSuchEntry = 2;
        private const int NotADirectory = 20;

        [ThreadStatic] private static byte[]? statBuffer;

        public static bool TryStat(string path, out FileEntry entry)
        {
            entry = default;
            int modeOffset;
            switch (RuntimeInformation.ProcessArchitecture)
            {
                case Architecture.X64:
                    modeOffset = 24;
                    break;
                case Architecture.Arm64:
                    modeOffset = 16;
                    break;
                default:
                    return false;
            }
            // Asked before every write of the save: one buffer per thread, read before the next call.
            var buffer = statBuffer ??= new byte[256];
            try
            {
                if (stat(path, buffer) != 0)
                {
                    var error = Marshal.GetLastPInvokeError();
                    if (error is not (NoSuchEntry or NotADirectory))
                        return false;
                    entry = new FileEntry(FileEntryKind.Missing, 0, 0);
                    return true;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
            var mode = BitConverter.ToUInt32(buffer, modeOffset) & TypeMask;
            var kind = mode switch
            {
                RegularType => FileEntryKind.RegularFile,
                DirectoryType => FileEntryKind.Directory,
                _ => FileEntryKind.Special,
            };
            entry = new FileEntry(kind, BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
            return true;
        }

        public static string? RealPath(string path)
        {
            try
            {
                var result = realpath(path, IntPtr.Zero);
                if (result == IntPtr.Zero)
                    return null;
                try
                {
                    return Marshal.PtrToStringUTF8(result);
                }
                finally
                {
                    free(result);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

        [DllImport("libc")]
        private static extern void free(IntPtr pointer);
    }
}
