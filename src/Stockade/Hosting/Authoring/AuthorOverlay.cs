using Raylib_cs;
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;
using Stockade.Rendering;
using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Hosting.Authoring;

/// <summary>
/// What an author sees over the level in a watch run (F7 shows and hides it): the walkable ground
/// as a green sheet of its cells, every trigger volume as a yellow box, and each raider's path to
/// where it walks as a red line from corner to corner. The cells are listed again when the scene
/// changes or is rebuilt.
/// </summary>
internal sealed class AuthorOverlay
{
    private static readonly Color Walkable = new(70, 220, 110, 90);
    private static readonly Color Trigger = new(255, 210, 60, 255);
    private static readonly Color Path = new(240, 70, 60, 255);

    private readonly List<Vector3> cells = [];
    private readonly List<Collider> colliders = [];
    private readonly List<NavigationAgent> agents = [];
    private Scene? listedFor;
    private float cellSize;

    public bool IsOn { get; set; }

    public void Draw(Scene? scene)
    {
        if (!IsOn || scene is null || Camera.Main(scene) is not { } camera)
            return;
        if (!ReferenceEquals(scene, listedFor))
        {
            listedFor = scene;
            cellSize = scene.Navigation.ListWalkableCells(cells);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(WorldRenderer.View(camera));
        Rlgl.DisableDepthMask();
        // Just over the ground, so that the sheet is not lost in it.
        var cell = new Vector2(cellSize * 0.9f, cellSize * 0.9f);
        foreach (var centre in cells)
            Raylib.DrawPlane(GlSpace.Point(centre + new Vector3(0, 0.05f, 0)), cell, Walkable);
        Rlgl.EnableDepthMask();
        scene.FindAll(colliders);
        foreach (var collider in colliders)
        {
            if (!collider.IsTrigger)
                continue;
            var (min, max) = collider.WorldBounds;
            Raylib.DrawCubeWiresV(GlSpace.Point((min + max) / 2), max - min, Trigger);
        }
        scene.FindAll(agents);
        foreach (var agent in agents)
        {
            var corners = agent.Corners;
            var from = agent.Transform.Position;
            for (var i = 0; i < corners.Count; i++)
            {
                Raylib.DrawLine3D(GlSpace.Point(from + Vector3.UnitY * 0.2f), GlSpace.Point(corners[i] + Vector3.UnitY * 0.2f), Path);
                from = corners[i];
            }
        }
        Raylib.EndMode3D();
    }
}
