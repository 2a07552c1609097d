using Stockade.Cli;
using Stockade.Hosting.Runs;

namespace Stockade.Host.Tests;

/// <summary>A temporary folder for one scripted run: its save, script, dump and, when asked, its own content.</summary>
internal sealed class PlayFolder : IDisposable
{
    public PlayFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "stockade-play", Guid.NewGuid().ToString("N"));

    public string SavePath => Path.Combine(Root, "save.json");

    public string ScriptPath => Path.Combine(Root, "script.json");

    public string DumpPath => Path.Combine(Root, "state.json");

    public string ContentPath => Path.Combine(Root, "content");

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }

    public string WriteScript(string json)
    {
        File.WriteAllText(ScriptPath, json);
        return ScriptPath;
    }

    /// <summary>A save holding <paramref name="values"/>, each a JSON entry such as <c>{ "int": 40 }</c>.</summary>
    public void WriteSave(string values) =>
        File.WriteAllText(SavePath, $$"""{ "format": "stockade-preferences", "version": 1, "values": {{values}} }""");

    /// <summary>Content with one scene, "Menu", whose objects are <paramref name="objects"/>.</summary>
    public void WriteContent(string objects)
    {
        Directory.CreateDirectory(Path.Combine(ContentPath, "scenes"));
        File.WriteAllText(Path.Combine(ContentPath, "project.json"), """{ "layers": ["Default"], "tags": [], "startScene": "Menu" }""");
        File.WriteAllText(Path.Combine(ContentPath, "scenes", "Menu.json"), $$"""{ "objects": {{objects}} }""");
    }

    /// <summary>A copy of the shipped content in this folder's content folder, to change a file of.</summary>
    public void CopyShippedContent() => CopyShippedContent(ContentPath);

    /// <summary>A copy of the shipped content in <paramref name="directory"/>.</summary>
    public static void CopyShippedContent(string directory)
    {
        var shipped = GameSession.ShippedContentDirectory;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(directory, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Runs the command line in this process.</summary>
    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Runs headless with <paramref name="args"/> as the host does, calling <paramref name="afterFrame"/>
    /// after each frame; returns the harness, to read what the script played, and the log.
    /// </summary>
    public static (PlayHarness Harness, RecordingLog Log) RunHeadless(Action<GameEngine> afterFrame, params string[] args)
    {
        var (code, harness, log) = RunHeadlessToEnd(afterFrame, args);
        Assert.Equal(0, code);
        return (harness, log);
    }

    /// <summary>As <see cref="RunHeadless"/>, for a run that may fail: also returns its exit code.</summary>
    public static (int Code, PlayHarness Harness, RecordingLog Log) RunHeadlessToEnd(Action<GameEngine> afterFrame, params string[] args)
    {
        var options = OptionParser.Parse(args, out var problem) ?? throw new InvalidOperationException(problem);
        var log = new RecordingLog();
        var harness = PlayHarness.Load(options, TextWriter.Null, log);
        var code = HeadlessRunner.Run(options, GameSession.LoadContent(options), new StringWriter(), log, harness, afterFrame);
        return (code, harness, log);
    }
}
