using System.Numerics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// A scene's walkable surface and navigation agents, advanced once per frame after the per-frame steps.
/// <para>
/// When path requests are answered: <see cref="NavigationAgent.SetDestination"/> to a new place only
/// queues the agent (its <see cref="NavigationAgent.PathPending"/> turns true). Each navigation step
/// first answers queued requests in the order they were made, at most <see cref="PathRequestsPerStep"/>
/// of them and at most <see cref="DistanceFieldsPerStep"/> that need a distance field not yet held;
/// the rest wait, in order, for the next step. Then it moves the agents, so a path answered in a step
/// is walked in that same step. The step runs after the frame's physics steps and per-frame steps, so
/// a request made there is answered in the same frame; one made later in the frame (in a routine, a
/// tween or a late step) in the next frame.
/// </para>
/// <para>
/// The surface is baked on the first step, or earlier by the first call that needs it
/// (<see cref="IsWalkable"/>, <see cref="TryFindNearestPoint"/>, <see cref="NavigationAgent.Warp"/>).
/// </para>
/// </summary>
public sealed class NavigationSystem
{
    /// <summary>A destination this close to the one asked for before is the same destination.</summary>
    public const float SameDestinationTolerance = 0.1f;

    private readonly List<NavigationSurface> surfaces = [];
    private readonly List<NavigationAgent> agents = [];
    private readonly PathRequestQueue requests = new();
    private readonly CrowdSeparation crowd = new();
    private PathPlanner? planner;
    private bool bakeDue;
    private int fieldsComputedEarlier;

    internal NavigationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The surface agents walk on: the first one switched on (a scene has one).</summary>
    public NavigationSurface? Surface => surfaces.Count > 0 ? surfaces[0] : null;

    /// <summary>The most path requests one step answers.</summary>
    public int PathRequestsPerStep { get; set; } = 32;

    /// <summary>The most distance fields one step computes while answering requests (each is a search over the whole surface).</summary>
    public int DistanceFieldsPerStep { get; set; } = 2;

    public int AgentCount => agents.Count;

    /// <summary>How far off the surface an agent or destination still counts as on it (the surface's snap distance).</summary>
    public float SnapDistance => Surface?.SnapDistance ?? 0;

    /// <summary>Whether an agent's centre may stand at the point (on the ground plane).</summary>
    public bool IsWalkable(Vector3 point) => EnsureBaked()?.Grid.IsWalkable(point) == true;

    /// <summary>
    /// The walkable surface as baked now, for drawing it to an author: the centre of every walkable
    /// cell at the ground's height goes into <paramref name="centres"/>; returns the cells' size (0
    /// when the scene has no surface).
    /// </summary>
    public float ListWalkableCells(List<Vector3> centres)
    {
        centres.Clear();
        if (EnsureBaked()?.Grid is not { } grid)
            return 0;
        for (var i = 0; i < grid.CellCount; i++)
        {
            if (!grid.IsWalkable(i))
                continue;
            var centre = grid.Layout.CenterOf(i);
            centres.Add(new Vector3(centre.X, grid.HeightOf(i), centre.Y));
        }
        return grid.Layout.CellSize;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, at the ground's height, if one lies within <paramref name="maxDistance"/>.</summary>
    public bool TryFindNearestPoint(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = default;
        return EnsureBaked()?.Grid.TryFindNearest(point, -1, maxDistance, out _, out nearest) == true;
    }

    /// <summary>
    /// The way an agent standing at <paramref name="from"/> would be sent to <paramref name="to"/>:
    /// its corners, the first being <paramref name="from"/>. Invalid (and no corners) without a
    /// surface or off it. Used by things that steer without being agents, such as a scripted walk.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        return EnsureBaked() is { } baked ? baked.FindPath(from, to, corners) : PathStatus.Invalid;
    }

    /// <summary>Bakes the surface again now (see <see cref="NavigationSurface.Rebake"/>).</summary>
    public void Rebake() => Bake();

    /// <summary>Distance fields computed in this scene so far (a diagnostic: one per goal cell while it stays cached).</summary>
    public int DistanceFieldsComputed => fieldsComputedEarlier + (planner?.Fields.Computed ?? 0);

    /// <summary>Answers waiting path requests and moves every agent by <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
        var current = EnsureBaked();
        AnswerRequests(current);
        if (current is null || deltaTime <= 0)
            return;
        var grid = current.Grid;
        crowd.MeasureCrowds(agents, grid);
        foreach (var agent in agents)
            AgentSteering.Advance(agent, grid, deltaTime);
        crowd.Separate(agents, grid, deltaTime);
        foreach (var agent in agents)
            Settle(agent, current, deltaTime);
    }

    // ----- called by surfaces and agents -----

    internal void AddSurface(NavigationSurface surface)
    {
        surfaces.Add(surface);
        if (surfaces.Count == 1)
            bakeDue = true;
        else
            Scene.Engine.ReportOnce($"navigation surfaces:{Scene.Name}",
                $"Scene '{Scene.Name}' has more than one navigation surface; agents use '{surfaces[0].SceneObject}' only.");
    }

    internal void RemoveSurface(NavigationSurface surface)
    {
        var wasInUse = Surface == surface;
        surfaces.Remove(surface);
        if (wasInUse)
            bakeDue = true;
    }

    internal void Rebake(NavigationSurface surface)
    {
        if (surface == Surface)
            Bake();
    }

    internal void AddAgent(NavigationAgent agent)
    {
        agent.SystemIndex = agents.Count;
        agents.Add(agent);
    }

    internal void RemoveAgent(NavigationAgent agent)
    {
        CancelRequest(agent);
        var index = agent.SystemIndex;
        if (index < 0 || index >= agents.Count || agents[index] != agent)
            return;
        var last = agents[^1];
        agents[index] = last;
        last.SystemIndex = index;
        agents.RemoveAt(agents.Count - 1);
        agent.SystemIndex = -1;
    }

    internal void Request(NavigationAgent agent) => requests.Enqueue(agent);

    /// <summary>The agent stops waiting; its entry in the queue is skipped when it comes up.</summary>
    internal void CancelRequest(NavigationAgent agent) => agent.PathPending = false;

    /// <summary>
    /// Whether two destinations are the same for an agent: very close, or in the same cell of the
    /// baked surface. (Before the first bake only closeness counts; a request made then is still
    /// waiting anyway, and asking again only changes the destination it will be answered for.)
    /// </summary>
    internal bool IsSameDestination(Vector3 a, Vector3 b)
    {
        if (Vector3.DistanceSquared(a, b) <= SameDestinationTolerance * SameDestinationTolerance)
            return true;
        if (planner is null || bakeDue)
            return false;
        var layout = planner.Grid.Layout;
        var cell = layout.IndexOf(a);
        return cell >= 0 && cell == layout.IndexOf(b);
    }

    // ----- inside -----

    private PathPlanner? EnsureBaked()
    {
        if (bakeDue)
            Bake();
        return planner;
    }

    private void Bake()
    {
        bakeDue = false;
        fieldsComputedEarlier += planner?.Fields.Computed ?? 0;
        var surface = Surface;
        if (surface is null)
        {
            planner = null;
        }
        else
        {
            var grid = SurfaceBaker.Bake(Scene, surface.Settings);
            var snap = MathF.Max(0, surface.SnapDistance);
            planner = new PathPlanner(grid, snap, MathF.Max(surface.AgentHeight, snap));
        }
        // Old paths may now cross blocked cells: every agent asks again and walks its old path meanwhile.
        foreach (var agent in agents)
        {
            agent.Field = null;
            agent.LastCell = -1;
            if (planner is null)
                agent.ClearPath(PathStatus.Invalid);
            if (agent.HasDestination)
                Request(agent);
        }
    }

    private void AnswerRequests(PathPlanner? current)
    {
        var answered = 0;
        var fieldsComputed = 0;
        while (answered < PathRequestsPerStep && requests.Peek() is { } agent)
        {
            if (current is null)
            {
                agent.ClearPath(PathStatus.Invalid);
            }
            else
            {
                var before = current.Fields.Computed;
                if (!current.TryAnswer(agent, fieldsComputed < DistanceFieldsPerStep))
                    break;
                fieldsComputed += current.Fields.Computed - before;
            }
            requests.Answer(agent);
            answered++;
        }
    }

    /// <summary>Moves the agent's object (and so its body) to where the step took it, on the ground, and checks that its next corner is still in sight.</summary>
    private void Settle(NavigationAgent agent, PathPlanner current, float deltaTime)
    {
        var grid = current.Grid;
        var transform = agent.Transform;
        var was = transform.Position;
        var position = agent.StepPosition;
        var cell = grid.Layout.IndexOf(position);
        var moved = position.X != was.X || position.Z != was.Z;
        if ((moved || agent.HasPath) && cell >= 0 && grid.IsWalkable(cell))
            position.Y = grid.HeightOf(cell);
        if (position != was)
            transform.Position = position;
        AgentSteering.Turn(agent, deltaTime);
        // A kinematic body goes there in the next physics step by velocity, rather than jumping.
        agent.Body?.FollowObject();

        var corners = agent.PathCorners;
        if (corners.Count < 2)
            return;
        corners[0] = position;
        if (cell == agent.LastCell)
            return;
        agent.LastCell = cell;
        // Pushed aside, or round a corner too wide: find the way again from here.
        if (!grid.LineOfSight(position, corners[1]) && !current.TryRepair(agent))
            Request(agent);
    }
}
