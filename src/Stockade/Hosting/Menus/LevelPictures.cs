using System.Diagnostics;
using Raylib_cs;
using Stockade.Engine.Content;
using Stockade.Engine.Services;
using Stockade.Game.Level;
using Stockade.Rendering;
using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Hosting.Menus;

/// <summary>
/// A small picture of each level for the levels screen, drawn from the level itself: each level is
/// set up in an engine of its own (own copy of the content, a save in memory, so the player's save
/// is never touched), its first frame run so the camera has found the character, and its world
/// drawn from a little farther back than the game's view. Drawn once, the first time the screen
/// opens, and kept for the run.
/// </summary>
internal sealed class LevelPictures : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>How much farther back than the game's own view a picture is taken, to show more of the level.</summary>
    private const float PullBack = 1.9f;

    private readonly Dictionary<int, RenderTexture2D> pictures = [];

    /// <summary>How long drawing them took, for the log.</summary>
    public TimeSpan Took { get; private set; }

    public bool IsDrawn { get; private set; }

    public Texture2D? Of(int level) => pictures.TryGetValue(level, out var picture) ? picture.Texture : null;

    /// <summary>
    /// Draws the picture of each level of the table in <paramref name="loadContent"/>'s content. A
    /// level that cannot be set up has no picture (its card shows its colour instead) and is logged.
    /// </summary>
    public void Draw(Func<ContentLibrary> loadContent, SceneRenderer renderer, ILog log)
    {
        if (IsDrawn)
            return;
        IsDrawn = true;
        var clock = Stopwatch.StartNew();
        ContentLibrary content;
        try
        {
            content = loadContent();
        }
        catch (ContentException e)
        {
            log.Warning($"the levels' pictures could not be drawn: {e.Message}");
            return;
        }
        var table = content.Assets.Values.OfType<LoadLevelManager>().FirstOrDefault();
        if (table is null)
            return;
        var engine = new GameEngine(content, seed: 1, log, Platform.InMemory(log: log));
        for (var level = 1; level <= table.TotalLevels; level++)
        {
            try
            {
                engine.LoadScene(LoadLevelManager.SceneName(level));
                engine.RunFrame(0.02f);
                if (engine.ActiveScene is not { } scene)
                    continue;
                if (Camera.Main(scene) is { } camera)
                    camera.Transform.Position -= camera.Transform.Forward * (PullBack - 1) * CameraGround.Distance(camera.Transform);
                pictures[level] = renderer.Picture(scene, Width, Height);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Warning($"the picture of {LoadLevelManager.SceneName(level)} could not be drawn: {e.Message}");
            }
        }
        engine.Shutdown();
        Took = clock.Elapsed;
    }

    public void Dispose()
    {
        foreach (var picture in pictures.Values)
            Raylib.UnloadRenderTexture(picture);
        pictures.Clear();
    }
}
