using Raylib_cs;
using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Rendering;

/// <summary>
/// Draws a frame of a scene: the world through the main camera, then the user interface on top.
/// It only reads the scene.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly WorldRenderer world = new();
    private readonly UiRenderer ui = new();

    /// <summary>Triangles of the world sent in the last frame.</summary>
    public int TrianglesDrawn => world.TrianglesDrawn;

    /// <summary>The interface's font, for the host's own overlays.</summary>
    public UiFont Font => ui.Font;

    /// <summary>
    /// Draws <paramref name="scene"/>; without <paramref name="withInterface"/> only its world (behind
    /// the title screen); <paramref name="overWorld"/> draws between the world and the interface.
    /// </summary>
    public void Draw(Scene? scene, bool withInterface = true, Action<Scene>? overWorld = null)
    {
        var camera = scene is null ? null : Camera.Main(scene);
        Raylib.ClearBackground(camera is null ? Raylib_cs.Color.Black : RaylibConvert.ToRaylib(camera.Background));
        if (scene is null)
            return;
        if (camera is not null)
            world.Draw(scene, camera);
        overWorld?.Invoke(scene);
        if (withInterface)
            ui.Draw(scene, camera);
    }

    /// <summary>The world of <paramref name="scene"/> through its main camera, drawn into a texture of its own (a level's picture); the caller unloads it.</summary>
    public RenderTexture2D Picture(Scene scene, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        var camera = Camera.Main(scene);
        Raylib.ClearBackground(camera is null ? Raylib_cs.Color.Black : RaylibConvert.ToRaylib(camera.Background));
        if (camera is not null)
            world.Draw(scene, camera);
        Raylib.EndTextureMode();
        return target;
    }

    /// <summary>Saves what has been drawn so far this frame (call before the frame ends).</summary>
    public static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null)
                Directory.CreateDirectory(directory);
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"could not write the screenshot {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        world.Dispose();
        ui.Dispose();
    }
}
