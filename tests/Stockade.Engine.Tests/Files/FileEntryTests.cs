/*
 * Checks how FileEntry sorts paths into kinds and decides whether two paths lead to one file,
 * using real files, folders and links in a temporary folder that Dispose deletes. Each test runs
 * its portable checks first and returns early off Linux, because the pipe and the hard link are
 * made through libc calls.
 */
using System.Runtime.InteropServices;
using Stockade.Engine.Files;

namespace Stockade.Engine.Tests.Files;

public sealed class FileEntryTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("stockade-files-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string At(string name) => Path.Combine(directory, name);

    [Fact]
    public void Files_folders_missing_paths_and_special_files_are_told_apart()
    {
        File.WriteAllText(At("save.json"), "{}");
        Directory.CreateDirectory(At("folder"));
        File.CreateSymbolicLink(At("link"), At("save.json"));

        Assert.Equal(FileEntryKind.RegularFile, FileEntry.Inspect(At("save.json")).Kind);
        // A link is judged by what it points to.
        Assert.Equal(FileEntryKind.RegularFile, FileEntry.Inspect(At("link")).Kind);
        Assert.Equal(FileEntryKind.Directory, FileEntry.Inspect(At("folder")).Kind);
        Assert.Equal(FileEntryKind.Missing, FileEntry.Inspect(At("nothing")).Kind);
        // Nothing can exist below a regular file, and that has to come back as missing, not as an
        // exception.
        Assert.Equal(FileEntryKind.Missing, FileEntry.Inspect(At("save.json/below")).Kind);
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Equal(FileEntryKind.Special, FileEntry.Inspect("/dev/null").Kind);
        // 0x1A4 is octal 644. A plain open for reading blocks on a pipe without a writer, so a
        // kind found that way would hang the test.
        Assert.Equal(0, mkfifo(At("pipe"), 0x1A4));
        Assert.Equal(FileEntryKind.Special, FileEntry.Inspect(At("pipe")).Kind);
    }

    [Fact]
    public void Links_of_every_kind_lead_to_the_same_file()
    {
        File.WriteAllText(At("save.json"), "{}");
        File.WriteAllText(At("other.json"), "{}");
        File.CreateSymbolicLink(At("symbolic"), At("save.json"));
        Directory.CreateDirectory(At("real"));
        Directory.CreateSymbolicLink(At("folder-link"), At("real"));

        Assert.True(FileEntry.AreSameFile(At("symbolic"), At("save.json")));
        Assert.True(FileEntry.AreSameFile(At("./save.json"), At("save.json")));
        Assert.False(FileEntry.AreSameFile(At("other.json"), At("save.json")));
        // Neither exists yet: the one written first would be overwritten by the other.
        Assert.True(FileEntry.AreSameFile(At("folder-link/state.json"), At("real/state.json")));
        // The folders match through the link but the file names differ.
        Assert.False(FileEntry.AreSameFile(At("folder-link/state.json"), At("real/save.json")));
        if (!OperatingSystem.IsLinux())
            return;
        // A hard link has no target to follow, so comparing resolved paths would miss it.
        Assert.Equal(0, link(At("save.json"), At("hard")));
        Assert.True(FileEntry.AreSameFile(At("hard"), At("save.json")));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);
}
