using Raylib_cs;
using Stockade.Rendering.World;
using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Rendering;

/// <summary>
/// Draws the 3D world through the main camera: every active primitive, lit, then blob shadows on
/// the ground, see-through primitives (farthest first), particles, and world sprites (farthest
/// first) with their glyphs. What the camera cannot see is dropped before drawing, and what
/// covers only a few pixels gets fewer-sided meshes (see <see cref="WorldFrame"/>). Each mesh goes
/// in one instanced call; shadows, particles and sprites, two triangles apiece, go as batches of
/// quads. It only reads the scene, and a steady frame allocates nothing.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.45f));
    private const float Ambient = 0.45f;

    /// <summary>Solid meshes in drawing order: the flat ground last, where objects already cover it.</summary>
    private static readonly MeshKind[] SolidOrder =
        [MeshKind.Box, MeshKind.Cylinder, MeshKind.Sphere, MeshKind.Cone, MeshKind.Tube, MeshKind.Dome, MeshKind.Plane];

    private static readonly Detail[] Details = Enum.GetValues<Detail>();

    private readonly WorldShader lit;
    private readonly WorldShader shadow;
    private readonly WorldShader billboard;
    private readonly Mesh[] meshes;
    private readonly QuadBatch shadowQuads = new();
    private readonly QuadBatch billboardQuads = new();
    private readonly WorldFrame frame = new();
    private readonly SpriteGlyphs glyphs = new();

    public WorldRenderer()
    {
        lit = WorldShader.Load("lighting", LitShader.Vertex, LitShader.Fragment, instanced: true);
        shadow = WorldShader.Load("blob shadow", BlobShadowShader.Vertex, BlobShadowShader.Fragment, instanced: false);
        billboard = WorldShader.Load("sprite", BillboardShader.Vertex, BillboardShader.Fragment, instanced: false);
        Raylib.SetShaderValue(lit.Shader, lit.Location("lightDirection"), GlSpace.Direction(LightTowards), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.Location("ambient"), Ambient, ShaderUniformDataType.Float);

        // Each mesh is drawn with one shader only: instancing leaves its attribute on the mesh.
        meshes = new Mesh[WorldFrame.MeshKinds * WorldFrame.Details];
        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            foreach (var detail in Enum.GetValues<Detail>())
                meshes[WorldFrame.Slot(kind, detail)] = MeshUpload.ToGpu(LowPolyMeshes.Build(kind, detail));
        }
    }

    /// <summary>Triangles sent in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Mesh instances (a capsule is three) and quads (shadows, particles, sprites) sent in the last frame.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Draw calls made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Primitives, shadows, sprites and particles left out of the last frame because the camera could not see them.</summary>
    public int Culled => frame.Culled;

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

    /// <summary>True (the default): primitives that cover only a few pixels are drawn with fewer-sided meshes.</summary>
    public bool ReducesDetail { get; set; } = true;

    public void Draw(Scene scene, Camera camera)
    {
        var view = WorldView.Of(camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) with { ReducesDetail = ReducesDetail };
        frame.Gather(scene, view);

        TrianglesDrawn = 0;
        InstancesDrawn = 0;
        DrawCalls = 0;
        var raylibView = View(camera);
        // Whatever raylib still holds in its batch goes out before the state changes below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(raylibView);

        foreach (var kind in SolidOrder)
        {
            foreach (var detail in Details)
                Send(frame.Solid(kind, detail), meshes[WorldFrame.Slot(kind, detail)], lit);
        }

        // Over the solid world and under everything see-through: depth tested, not written.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Send(shadowQuads, frame.Shadows.Items, [], shadow);
        Rlgl.EnableBackfaceCulling();
        foreach (var kind in SolidOrder)
        {
            foreach (var detail in Details)
            {
                var seeThrough = frame.SeeThrough(kind, detail);
                seeThrough.SortAscending();
                Send(seeThrough, meshes[WorldFrame.Slot(kind, detail)], lit);
            }
        }
        DrawSilhouettes();
        // Particles, then sprites farthest first, in one batch.
        Rlgl.DisableBackfaceCulling();
        frame.Sprites.SortAscending();
        Send(billboardQuads, frame.Particles.Items, frame.Sprites.Items, billboard);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        glyphs.Draw(frame.Glyphs, raylibView, view.Up);
    }

    /// <summary>
    /// What is silhouetted shows through whatever hides it: its silhouette goes over everything,
    /// then its own colours go again where it is the nearest thing (the depth it wrote passes
    /// again), so only the hidden parts keep the silhouette.
    /// </summary>
    private void DrawSilhouettes()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var kind in SolidOrder)
        {
            foreach (var detail in Details)
                Send(frame.SilhouetteOf(kind, detail), meshes[WorldFrame.Slot(kind, detail)], lit);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        foreach (var kind in SolidOrder)
        {
            foreach (var detail in Details)
                Send(frame.Silhouetted(kind, detail), meshes[WorldFrame.Slot(kind, detail)], lit);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
            Raylib.UnloadMesh(mesh);
        shadowQuads.Dispose();
        billboardQuads.Dispose();
        lit.Dispose();
        shadow.Dispose();
        billboard.Dispose();
        glyphs.Dispose();
    }

    private void Send(InstanceBuffer buffer, Mesh mesh, WorldShader shader)
    {
        if (buffer.Count == 0)
            return;
        TrianglesDrawn += buffer.Draw(mesh, shader.Material);
        InstancesDrawn += buffer.Count;
        DrawCalls++;
    }

    private void Send(QuadBatch batch, ReadOnlySpan<Quad> first, ReadOnlySpan<Quad> second, WorldShader shader)
    {
        if (first.IsEmpty && second.IsEmpty)
            return;
        TrianglesDrawn += batch.Draw(first, second, shader.Material, out var calls);
        InstancesDrawn += first.Length + second.Length;
        DrawCalls += calls;
    }
}
