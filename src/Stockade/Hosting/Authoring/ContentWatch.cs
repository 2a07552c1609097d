using System.Diagnostics;
using Stockade.Engine.Content;
using Stockade.Game.Level;

namespace Stockade.Hosting.Authoring;

/// <summary>
/// An author's run (<c>--watch</c>): the content folder is looked at every few frames, and when a
/// file in it changed (or the reload key is pressed) the content is loaded and checked again, as
/// --check-content would. Fine: the level is rebuilt in place from it (<see cref="LevelRebuild"/>:
/// the character where it stood, the level started and its waves counted as before; what the save
/// holds, carried drops and the sites' levels and deliveries, comes back by itself). With
/// problems: the game goes on with the last good content and <see cref="Problems"/> lists them,
/// the same lines --check-content prints, until a later change mends them.
/// </summary>
internal sealed class ContentWatch(string directory, string displayRoot, Func<ContentLibrary> load, ILog log)
{
    /// <summary>The watch the options ask for (<c>--watch</c>), on their content folder; null without it.</summary>
    public static ContentWatch? For(Cli.Options options, ILog log)
    {
        if (!options.Watch)
            return null;
        var directory = options.ContentDirectory ?? Runs.GameSession.ShippedContentDirectory;
        return new ContentWatch(directory, options.ContentDirectory ?? "content", () => Runs.GameSession.LoadContent(options), log);
    }

    /// <summary>Frames between two looks at the folder: a quarter of a second at 60 frames a second.</summary>
    public const int FramesBetweenLooks = 15;

    private Dictionary<string, (long Length, DateTime Written)> seen = Look(directory);
    private int frames;
    private string lastReported = "";

    /// <summary>What is wrong with the content as it is on the disk now; empty while it is fine.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>How long the last rebuild took, from loading the files to the level's first frame.</summary>
    public TimeSpan LastRebuild { get; private set; }

    /// <summary>Rebuilds so far.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>After each frame: looks at the folder every <see cref="FramesBetweenLooks"/> frames, and reloads when it changed or when <paramref name="now"/>.</summary>
    public void AfterFrame(GameEngine engine, bool now = false)
    {
        if (!now && ++frames < FramesBetweenLooks)
            return;
        frames = 0;
        var current = Look(directory);
        if (!now && Same(current, seen))
            return;
        seen = current;
        Reload(engine);
    }

    private void Reload(GameEngine engine)
    {
        var clock = Stopwatch.StartNew();
        ContentLibrary content;
        try
        {
            content = load();
        }
        catch (ContentException e)
        {
            Report(e.Errors.Select(error => error.ToString()).ToList());
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report([$"the content cannot be read: {e.Message}"]);
            return;
        }
        var levelProblems = LevelChecks.Check(content, displayRoot);
        if (levelProblems.Count > 0)
        {
            Report(levelProblems.Select(error => error.ToString()).ToList());
            return;
        }
        if (engine.ActiveScene is not { } scene || !content.Scenes.ContainsKey(scene.Name))
        {
            Report([$"the content has no scene '{engine.ActiveScene?.Name}' to rebuild the running level from"]);
            return;
        }
        // The check played the levels through on engines of its own, which the content now belongs
        // to: the level is built from a fresh load of the same files.
        try
        {
            content = load();
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Report([$"the content changed again while it was checked: {e.Message}"]);
            return;
        }
        var kept = LevelRebuild.Capture(scene);
        engine.ReplaceContent(content, kept.Scene);
        // The level's start steps run in its first frame; what it had is put back after them.
        engine.RunFrame(0f);
        kept.Restore(engine.ActiveScene!);
        LastRebuild = clock.Elapsed;
        Rebuilds++;
        if (Problems.Count > 0)
            log.Info("the content's problems are mended");
        Problems = [];
        lastReported = "";
        log.Info($"content changed: {kept.Scene} rebuilt in {LastRebuild.TotalMilliseconds:0} ms");
    }

    private void Report(List<string> problems)
    {
        Problems = problems;
        var text = string.Join(Environment.NewLine, problems.Select(p => "  " + p));
        if (text == lastReported)
            return;
        lastReported = text;
        log.Warning($"the changed content has {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; " +
                    $"the game goes on with the last good content:{Environment.NewLine}{text}");
    }

    private static Dictionary<string, (long, DateTime)> Look(string directory)
    {
        var files = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        try
        {
            foreach (var file in new DirectoryInfo(directory).EnumerateFiles("*", SearchOption.AllDirectories))
                files[file.FullName] = (file.Length, file.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder caught in the middle of a change is looked at again next time.
        }
        return files;
    }

    private static bool Same(Dictionary<string, (long, DateTime)> a, Dictionary<string, (long, DateTime)> b) =>
        a.Count == b.Count && a.All(entry => b.TryGetValue(entry.Key, out var other) && other == entry.Value);
}
