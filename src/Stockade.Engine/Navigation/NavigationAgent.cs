using System.Collections.ObjectModel;
using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Physics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's <see cref="NavigationSurface"/> to a destination: along a path
/// of straight legs around obstacles, at the ground's height, turning to face where it goes, slowing
/// to a stop at the end and keeping out of other agents' way. The scene's
/// <see cref="NavigationSystem"/> moves it once per frame, after the per-frame steps.
/// <para>
/// Paths are not found inside <see cref="SetDestination"/>: asking for a new destination makes the
/// path pending, and a later navigation step answers it (see <see cref="NavigationSystem"/> for
/// exactly when). Meanwhile the agent keeps following its old path. Asking again for the same
/// destination (the same cell of the surface, or within <see cref="NavigationSystem.SameDestinationTolerance"/>)
/// changes nothing, so game code may set its destination every physics step.
/// </para>
/// </summary>
public sealed class NavigationAgent : Component
{
    [Authored, AtLeast(0)] private float speed = 3.5f;
    [Authored, Positive] private float acceleration = 8f;
    [Authored, AtLeast(0)] private float angularSpeed = 120f;
    [Authored, AtLeast(0)] private float stoppingDistance;
    [Authored, AtLeast(0)] private float radius = 0.4f;
    [Authored] private bool autoBraking = true;

    private readonly List<Vector3> corners = [];
    private ReadOnlyCollection<Vector3>? readOnlyCorners;
    private Vector3 destination;
    private NavigationSystem? system;

    /// <summary>Top speed in units per second; changing it at run time takes effect at once (the agent eases to it).</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0, value);
    }

    /// <summary>How fast the agent gains or sheds speed, in units per second per second.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0, value);
    }

    /// <summary>How fast the agent turns to face its motion, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0, value);
    }

    /// <summary>The agent stops this far (along its path) from the end of its path.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0, value);
    }

    /// <summary>How much room the agent takes among other agents.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0, value);
    }

    /// <summary>Slow down ahead of the end of the path so as to stop there, instead of stopping dead.</summary>
    public bool AutoBraking
    {
        get => autoBraking;
        set => autoBraking = value;
    }

    /// <summary>The point last asked for; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True once a destination has been asked for, until <see cref="ResetPath"/>.</summary>
    public bool HasDestination { get; private set; }

    /// <summary>The agent's own motion on the ground plane in units per second (being pushed aside by others is not part of it).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>A path is being followed (it may be an old one while a new one is pending).</summary>
    public bool HasPath => corners.Count >= 2;

    /// <summary>A path request waits to be answered by a navigation step.</summary>
    public bool PathPending { get; internal set; }

    /// <summary>How the current path reaches the destination; <see cref="PathStatus.Invalid"/> while there is none.</summary>
    public PathStatus PathStatus { get; internal set; } = PathStatus.Invalid;

    /// <summary>
    /// The path's points: the first is where the agent is now, the last the end of the path, the
    /// rest the turns in between. Empty while there is no path. Read it by index: it is the live list.
    /// </summary>
    public IReadOnlyList<Vector3> Corners => readOnlyCorners ??= corners.AsReadOnly();

    /// <summary>The length of the rest of the path: the straight distances between its corners added up; 0 without a path.</summary>
    public float RemainingDistance => PathLength(corners);

    /// <summary>While true the agent stands still (it keeps its path and is still pushed aside by others).</summary>
    public bool IsStopped
    {
        get;
        set
        {
            field = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                CurrentSpeed = 0;
            }
        }
    }

    // ----- state the navigation system keeps on the agent -----

    /// <summary>The corners as the planner and the steering change them.</summary>
    internal List<Vector3> PathCorners => corners;

    /// <summary>The field the path was read from, and its version then (null for a path that needed none).</summary>
    internal DistanceField? Field { get; set; }

    internal int FieldVersion { get; set; }

    /// <summary>Speed along the path, eased by the acceleration.</summary>
    internal float CurrentSpeed { get; set; }

    /// <summary>Where the agent was at the start of the step being worked out, and where it will be at its end.</summary>
    internal Vector3 StepStart { get; set; }

    internal Vector3 StepPosition { get; set; }

    /// <summary>The agent stood at the end of its path in the last step (or was held up by others standing there).</summary>
    internal bool Arrived { get; set; }

    /// <summary>Pressed in the last step on an arrived agent nearer the same end: within <see cref="CrowdReach"/> of the end, it has arrived.</summary>
    internal bool HeldByCrowd { get; set; }

    /// <summary>How far from its end the crowd of agents going there reaches once settled.</summary>
    internal float CrowdReach { get; set; }

    /// <summary>The cell the agent was last checked in, to look for a lost line to its next corner only when it changes.</summary>
    internal int LastCell { get; set; } = -1;

    /// <summary>Its place in the system's list, for removal without a search.</summary>
    internal int SystemIndex { get; set; } = -1;

    /// <summary>
    /// The rigid body on its object, which the physics step carries along the agent's moves: found
    /// when the agent is switched on and again when it starts, so that a body added just after the
    /// agent counts too. A body added later is jumped instead, as after any move by code.
    /// </summary>
    internal Rigidbody? Body { get; private set; }

    /// <summary>
    /// Asks for a path to <paramref name="target"/>, answered by a later navigation step. The same
    /// destination again (same cell, or very close) keeps the current path and asks for nothing,
    /// unless the last answer was that there is no path. False when the agent is switched off.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || system is null)
            return false;
        if (HasDestination && (PathPending || PathStatus != PathStatus.Invalid) && system.IsSameDestination(destination, target))
            return true;
        destination = target;
        HasDestination = true;
        system.Request(this);
        return true;
    }

    /// <summary>Drops the path and the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        system?.CancelRequest(this);
        ClearPath(PathStatus.Invalid);
    }

    /// <summary>
    /// Moves the agent at once to <paramref name="position"/>, put on the nearest walkable point when
    /// one lies within the surface's snap distance (false when none does: the agent is placed as asked
    /// and is off the surface). Its path is dropped; if it has a destination, a new path is asked for.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var placed = false;
        if (system is not null && system.TryFindNearestPoint(position, system.SnapDistance, out var onSurface))
        {
            position = onSurface;
            placed = true;
        }
        Transform.Position = position;
        ClearPath(PathStatus.Invalid);
        if (HasDestination && IsActiveAndEnabled)
            system?.Request(this);
        return placed;
    }

    /// <summary>Sums the straight distances between consecutive corners.</summary>
    internal static float PathLength(List<Vector3> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
            length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    internal void ClearPath(PathStatus status)
    {
        corners.Clear();
        PathStatus = status;
        Field = null;
        Velocity = Vector3.Zero;
        CurrentSpeed = 0;
        Arrived = false;
        HeldByCrowd = false;
        LastCell = -1;
    }

    protected internal override void OnEnabled()
    {
        system = Scene.Navigation;
        Body = GetComponent<Rigidbody>();
        system.AddAgent(this);
        // Switched off and on again: find the way from wherever it is now.
        if (HasDestination)
            system.Request(this);
    }

    protected internal override void OnDisabled()
    {
        system?.RemoveAgent(this);
        ClearPath(PathStatus.Invalid);
    }

    protected internal override void OnStart() => Body = GetComponent<Rigidbody>();
}
