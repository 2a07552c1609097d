using Raylib_cs;
using Stockade.Engine.Rendering;
using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Rendering;

/// <summary>Draws the 3D world: every active primitive, lit, through the main camera.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.45f));
    private const float Ambient = 0.45f;

    private readonly Dictionary<PrimitiveShape, (Mesh Mesh, Matrix4x4 Fit)> meshes = [];
    private readonly List<PrimitiveRenderer> renderers = [];
    private readonly Shader shader;
    private Raylib_cs.Material material;

    public WorldRenderer()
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

    /// <summary>The camera's view in raylib's space, for projecting world points to the screen.</summary>
    public static Camera3D View(Camera camera)
    {
        var eye = camera.Transform;
        return new Camera3D
        {
            Position = GlSpace.Point(eye.Position),
            Target = GlSpace.Point(eye.Position + eye.Forward),
            Up = GlSpace.Point(eye.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Draw(Scene scene, Camera camera)
    {
        TrianglesDrawn = 0;
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(View(camera));
        renderers.Clear();
        scene.FindAll(renderers);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled)
                continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(renderer.Material.Color);
            if (renderer.Shape == PrimitiveShape.Capsule)
                DrawCapsule(renderer);
            else
                DrawMesh(renderer.Shape, renderer.MeshToWorld);
        }
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in meshes.Values)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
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
}
