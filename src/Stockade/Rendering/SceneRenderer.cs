using Raylib_cs;
using Stockade.Engine.Rendering;
using Stockade.Engine.UI;
using RaylibColor = Raylib_cs.Color;
using Camera = Stockade.Engine.Rendering.Camera;
using GameColor = Stockade.Engine.Mathematics.Color;

namespace Stockade.Rendering;

/// <summary>
/// Draws a scene: every active primitive, lit, through the main camera, then the screen's text
/// labels on top. It only reads the scene.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The screen layout is authored for this size and scaled to the window.</summary>
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.45f));
    private const float Ambient = 0.45f;

    private readonly Dictionary<PrimitiveShape, (Mesh Mesh, Matrix4x4 Fit)> meshes = [];
    private readonly List<PrimitiveRenderer> renderers = [];
    private readonly List<TextLabel> labels = [];
    private readonly Shader shader;
    private Raylib_cs.Material material;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile on this graphics driver.");
        var light = GlSpace.Point(LightTowards);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), Ambient, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        // Unit primitives, centred on the origin; raylib grows cylinders and cones up from y = 0.
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        meshes[PrimitiveShape.Box] = (Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        meshes[PrimitiveShape.Sphere] = (Raylib.GenMeshSphere(0.5f, 8, 10), Matrix4x4.Identity);
        meshes[PrimitiveShape.Cylinder] = (Raylib.GenMeshCylinder(0.5f, 1, 10), down);
        meshes[PrimitiveShape.Cone] = (Raylib.GenMeshCone(0.5f, 1, 10), down);
        meshes[PrimitiveShape.Plane] = (Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
    }

    /// <summary>Triangles sent in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    public void Draw(Scene? scene)
    {
        TrianglesDrawn = 0;
        var camera = scene is null ? null : Camera.Main(scene);
        Raylib.ClearBackground(camera is null ? RaylibColor.Black : ToRaylib(camera.Background));
        if (scene is null)
            return;
        if (camera is not null)
            DrawWorld(scene, camera);
        DrawLabels(scene);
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
        foreach (var (mesh, _) in meshes.Values)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
    }

    private void DrawWorld(Scene scene, Camera camera)
    {
        var eye = camera.Transform;
        var view = new Camera3D
        {
            Position = GlSpace.Point(eye.Position),
            Target = GlSpace.Point(eye.Position + eye.Forward),
            Up = GlSpace.Point(eye.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        renderers.Clear();
        scene.FindAll(renderers);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled)
                continue;
            var color = ToRaylib(renderer.Material.Color);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            if (renderer.Shape == PrimitiveShape.Capsule)
                DrawCapsule(renderer);
            else
                DrawMesh(renderer.Shape, renderer.MeshToWorld);
        }
        Raylib.EndMode3D();
    }

    private void DrawCapsule(PrimitiveRenderer renderer)
    {
        // A cylinder between two half-buried spheres, all as wide as the capsule.
        var size = renderer.Size;
        var width = MathF.Max(size.X, size.Z);
        var body = MathF.Max(size.Y - width, 0);
        var toWorld = Matrix4x4.CreateTranslation(renderer.Offset) * renderer.Transform.LocalToWorldMatrix;
        DrawMesh(PrimitiveShape.Cylinder, Matrix4x4.CreateScale(size.X, body, size.Z) * toWorld);
        var end = Matrix4x4.CreateScale(size.X, width, size.Z);
        DrawMesh(PrimitiveShape.Sphere, end * Matrix4x4.CreateTranslation(0, body / 2, 0) * toWorld);
        DrawMesh(PrimitiveShape.Sphere, end * Matrix4x4.CreateTranslation(0, -body / 2, 0) * toWorld);
    }

    private void DrawMesh(PrimitiveShape shape, Matrix4x4 world)
    {
        var (mesh, fit) = meshes[shape];
        Raylib.DrawMesh(mesh, material, GlSpace.Model(fit * world));
        TrianglesDrawn += mesh.TriangleCount;
    }

    private void DrawLabels(Scene scene)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        labels.Clear();
        scene.FindAll(labels);
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0)
                continue;
            var size = (int)MathF.Round(label.FontSize * scale);
            var textWidth = Raylib.MeasureText(label.Text, size);
            var (x, y) = Place(label.Anchor, width, height, textWidth, size);
            x += (int)(label.Offset.X * scale);
            y += (int)(label.Offset.Y * scale);
            Raylib.DrawText(label.Text, x + 1, y + 1, size, new RaylibColor(0, 0, 0, 160));
            Raylib.DrawText(label.Text, x, y, size, ToRaylib(label.Color));
        }
    }

    private static (int X, int Y) Place(ScreenAnchor anchor, int width, int height, int textWidth, int textHeight)
    {
        var x = anchor switch
        {
            ScreenAnchor.TopLeft or ScreenAnchor.Left or ScreenAnchor.BottomLeft => 0,
            ScreenAnchor.Top or ScreenAnchor.Center or ScreenAnchor.Bottom => (width - textWidth) / 2,
            _ => width - textWidth,
        };
        var y = anchor switch
        {
            ScreenAnchor.TopLeft or ScreenAnchor.Top or ScreenAnchor.TopRight => 0,
            ScreenAnchor.Left or ScreenAnchor.Center or ScreenAnchor.Right => (height - textHeight) / 2,
            _ => height - textHeight,
        };
        return (x, y);
    }

    private static RaylibColor ToRaylib(GameColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
