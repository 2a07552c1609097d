/*
 * Checks that AtomicFile puts a file's new content in place only at the commit, and leaves nothing
 * behind when a replacement is disposed without one. Both tests use one path below a temporary
 * folder, which Dispose deletes with all it holds.
 */
using Stockade.Engine.Preferences;

namespace Stockade.Engine.Tests.Files;

public sealed class AtomicReplacementTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("stockade-replace-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string File1 => Path.Combine(directory, "out", "run.wav");

    [Fact]
    public void A_file_written_bit_by_bit_keeps_its_old_content_until_the_commit_puts_the_whole_new_one_in_place()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File1)!);
        File.WriteAllText(File1, "old");

        string during;
        using (var replacement = AtomicFile.Begin(File1))
        {
            replacement.Stream.Write("new, "u8);
            replacement.Stream.Write("longer"u8);
            replacement.Stream.Flush();
            // Read after the flush and before the commit, so bytes written straight to the target
            // would show up here.
            during = File.ReadAllText(File1);
            replacement.Commit();
        }

        Assert.Equal(("old", "new, longer"), (during, File.ReadAllText(File1)));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(File1)));
    }

    [Fact]
    public void A_replacement_given_up_leaves_no_file_behind_where_there_was_none_and_makes_the_missing_folder()
    {
        // Leaving the block without Commit gives the replacement up.
        using (var replacement = AtomicFile.Begin(File1))
            replacement.Stream.Write("half"u8);

        Assert.True(Directory.Exists(Path.GetDirectoryName(File1)));
        Assert.False(File.Exists(File1));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(File1)));
    }
}
