using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Physics;

/// <summary>
/// A scene's physics over a rigid-body world: bodies and shapes kept in step with their objects,
/// trigger notifications, overlap and ray queries. It is stepped only by the engine's fixed physics
/// step, on one thread; two runs with the same inputs give the same result, in one process or in two.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The gap a blocked kinematic body keeps from what stopped it.</summary>
    public const float Skin = 0.01f;

    /// <summary>
    /// The broad phase's own random generator, which the library seeds from nothing the game
    /// controls and offers no way to seed. It widens each moving shape's box in the tree by a random
    /// share of its velocity, and the tree's shape decides the order in which an overlap query meets
    /// shapes, and so which ones a full buffer keeps. Null if the library stops keeping it there
    /// (a test says so).
    /// </summary>
    internal static readonly FieldInfo? BroadPhaseRandom =
        typeof(DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic) is { } field &&
        field.FieldType == typeof(Random) ? field : null;

    private readonly World world = new();
    private readonly ProjectSettings project;
    private readonly List<BodyRegistration> bodies = [];
    private readonly List<ColliderRegistration> colliders = [];
    private readonly List<ColliderRegistration> statics = [];
    private readonly List<ColliderRegistration> triggers = [];
    private readonly List<ColliderRegistration> dirty = [];
    private (long Frame, long Step) syncedAt = (-1, -1);
    private bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        project = scene.Engine.Content.Project;
        world.BroadPhaseFilter = new LayerPairFilter(project);
        // The broad phase lists the pairs it finds in the order of a hash that the runtime seeds
        // afresh in every process, and the regular solver works through contacts in the order they
        // are found, which would make the same seed give the same game only within one process. The
        // repeatable solver puts contacts in an order of their own first, so two runs agree however
        // many loose drops lie against each other.
        world.SolveMode = SolveMode.Deterministic;
        BroadPhaseRandom?.SetValue(world.DynamicTree, new Random(scene.Engine.Random.Seed));
        rayFilter = AcceptRayCandidate;
        sweepFilter = AcceptSweepCandidate;
        sweepHitFilter = AcceptSweepHit;
        DefaultRaycastLayers = project.DefaultRaycastLayers;
    }

    public Scene Scene { get; }

    /// <summary>The layers a ray sees when no mask is given.</summary>
    public LayerMask DefaultRaycastLayers { get; }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Switched-on colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Brings the world up to date with the scene, steps it, moves the objects, then tells triggers.</summary>
    internal void Step(float stepLength)
    {
        if (disposed)
            return;
        EnsureSynced();
        SetKinematicVelocities(stepLength);
        world.Step(stepLength, multiThread: false);
        WriteBackPoses();
        UpdateTriggers();
        syncedAt = Stamp();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        world.Dispose();
    }
}
