/*
 * Checks that a start without a usable default save place ends with exit code 1 and one error line
 * that names the path and the option to choose another. Each test points the environment at a
 * place it has spoiled, runs the host without --prefs so that the default is used, and compares
 * the error text. Environment variables belong to the whole process, so the class runs in a
 * collection without parallel tests and puts back what it changed.
 */
namespace Stockade.Host.Tests;

/// <summary>Tests that change the process's environment, run alone so that no other test sees it.</summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection;

/// <summary>The save's default place, in the user's data folder, when it cannot be used.</summary>
[Collection(nameof(EnvironmentCollection))]
public sealed class DefaultSaveTests : IDisposable
{
    private readonly PlayFolder folder = new();
    /// <summary>
    /// Read by the field initialiser, before the constructor overwrites the variable; null means it
    /// was not set, and setting null again removes it.
    /// </summary>
    private readonly string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public DefaultSaveTests() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Root);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        folder.Dispose();
    }

    private string Save => Path.Combine(folder.Root, "stockade", "save.json");

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("pipe", "is a device, pipe or socket, not a regular file")]
    [InlineData("under a file", "is in a folder that cannot be made: '{root}/stockade' is not a folder")]
    public void An_unusable_default_save_fails_the_start_with_exit_1_naming_the_path_and_the_way_out(string what, string problem)
    {
        // XDG_DATA_HOME places the save on Linux only.
        if (!OperatingSystem.IsLinux())
            return;
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(Save);
                break;
            case "pipe":
                // A pipe needs its parent folder to exist first.
                Directory.CreateDirectory(Path.GetDirectoryName(Save)!);
                SpecialFiles.MakePipe(Save);
                break;
            default:
                // A file takes the name of the save's parent folder, so that folder cannot be
                // created.
                File.WriteAllText(Path.Combine(folder.Root, "stockade"), "");
                break;
        }

        var (code, output, errors) = PlayFolder.Run("--headless", "--seconds", "1");

        Assert.Equal(1, code);
        Assert.Equal("", output);
        // The root differs from run to run and attribute arguments must be constants, hence the
        // {root} mark filled in here.
        Assert.Equal(
            [$"stockade: error: the save file '{Save}' {problem.Replace("{root}", folder.Root)}; choose another with --prefs PATH"],
            errors.TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void A_relative_home_folder_fails_the_start_instead_of_keeping_the_save_under_the_working_folder()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var home = Environment.GetEnvironmentVariable("HOME");
        // With XDG_DATA_HOME gone the default falls back to HOME, which is relative here.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        Environment.SetEnvironmentVariable("HOME", "somewhere");
        try
        {
            var (code, _, errors) = PlayFolder.Run("--headless", "--seconds", "1");

            Assert.Equal(1, code);
            Assert.Equal("stockade: error: the save file 'somewhere/.local/share/stockade/save.json' is not an absolute path " +
                         "(HOME is not one); choose another with --prefs PATH", errors.TrimEnd());
        }
        finally
        {
            // Runs even when an assertion fails, so later tests get the real HOME; Dispose
            // restores the other variable.
            Environment.SetEnvironmentVariable("HOME", home);
        }
    }
}
