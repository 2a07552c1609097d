using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Physics;

/// <summary>
/// A scene's physics over a rigid-body world: bodies and shapes kept in step with their objects,
/// trigger notifications, overlap and ray queries. It is stepped only by the engine's fixed physics
/// step, on one thread; two runs with the same inputs give the same result, in one process or in two.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>The gap a blocked kinematic body keeps from what stopped it.</summary>
    public const float Skin = 0.01f;

    /// <summary>How far behind its origin a ray looks to decide whether it starts inside a shape.</summary>
    private const float InsideTolerance = 1e-3f;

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
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private readonly List<TriggerEvent> events = new(64);
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private readonly DynamicTree.SweepCastFilterPost sweepHitFilter;
    private JVector sweepDirection;
    private (long Frame, long Step) syncedAt = (-1, -1);
    private bool disposed;

    // What the query running now asks for; the cached filters read these (one thread only).
    private LayerMask queryMask;
    private bool queryTriggers;
    private JVector queryBehindOrigin;
    private BodyRegistration? sweepingBody;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        project = scene.Engine.Content.Project;
        world.BroadPhaseFilter = new PairFilter(project);
        // The broad phase lists the pairs it finds in the order of a hash that the runtime seeds
        // afresh in every process, and the regular solver works through contacts in the order they
        // were found: the same seed then gave the same game only within one process, and two runs
        // parted ways the first time two loose drops lay against each other. The repeatable solver
        // puts contacts in an order of their own first.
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

    // ----- queries -----

    /// <summary>
    /// The shapes on <paramref name="layerMask"/> that overlap a sphere, written into
    /// <paramref name="results"/> from slot 0: returns how many, and leaves the later slots as they
    /// were. With more shapes than slots, which ones are seen is the world's choice. Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider?[] results, LayerMask layerMask, bool includeTriggers = true)
    {
        if (disposed || radius <= 0 || results.Length == 0)
            return 0;
        EnsureSynced();
        FindCandidates(new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius)));
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector position = center;
        var count = 0;
        foreach (var proxy in candidates)
        {
            if (proxy is not IOwnedShape { Owner: var shape } || shape.Shape is not { RigidBody: { } body } jitterShape)
                continue;
            if (!layerMask.Contains(shape.Layer) || (shape.IsTrigger && !includeTriggers))
                continue;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(sphere, jitterShape, JQuaternion.Identity, orientation, position, bodyPosition))
                continue;
            results[count++] = shape.Collider;
            if (count == results.Length)
                break;
        }
        return count;
    }

    /// <summary>The first shape a ray meets within <paramref name="maxDistance"/>, on the default layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, DefaultRaycastLayers);

    /// <summary>
    /// The first shape on <paramref name="layerMask"/> that a ray meets within <paramref name="maxDistance"/>.
    /// A shape the ray starts inside is not seen; one it starts on the surface of is seen at distance
    /// 0 when the ray goes into it, and not when it goes away from it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, LayerMask layerMask,
        bool includeTriggers = true)
    {
        hit = default;
        var unit = VectorMath.Normalized(direction);
        if (disposed || unit == Vector3.Zero || !(maxDistance > 0))
            return false;
        EnsureSynced();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryBehindOrigin = origin - unit * InsideTolerance;
        if (!world.DynamicTree.RayCast(origin, unit, maxDistance, rayFilter, null, out var proxy, out var normal, out var distance) ||
            proxy is not IOwnedShape { Owner: var shape })
            return false;
        hit = new RaycastHit(shape.Collider, origin + unit * distance, normal, distance);
        return true;
    }

    // ----- registration -----

    internal void Add(Collider collider)
    {
        if (disposed || collider.Registration is not null)
            return;
        var registration = new ColliderRegistration(this, collider);
        collider.Registration = registration;
        colliders.Add(registration);
        MarkDirty(registration);
    }

    internal void Remove(Collider collider)
    {
        if (collider.Registration is not { } registration || registration.World != this)
            return;
        if (!disposed)
            Detach(registration);
        registration.Removed = true;
        colliders.Remove(registration);
        dirty.Remove(registration);
        collider.Registration = null;
    }

    internal void Add(Rigidbody rigidbody)
    {
        if (disposed || rigidbody.Registration is not null)
            return;
        var body = world.CreateRigidBody();
        var transform = rigidbody.Transform;
        body.Tag = rigidbody;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        body.AffectedByGravity = rigidbody.UseGravity;
        body.Damping = (Math.Clamp(rigidbody.LinearDamping, 0f, 1f), Math.Clamp(rigidbody.AngularDamping, 0f, 1f));
        body.Friction = MathF.Max(rigidbody.Friction, 0f);
        body.Restitution = Math.Clamp(rigidbody.Bounciness, 0f, 1f);
        var registration = new BodyRegistration(this, rigidbody, body)
        {
            LastPosition = transform.Position,
            LastRotation = transform.Rotation,
        };
        rigidbody.Registration = registration;
        bodies.Add(registration);
        ApplyMotionType(registration);
        MarkSubtreeDirty(rigidbody.SceneObject);
    }

    internal void Remove(Rigidbody rigidbody)
    {
        if (rigidbody.Registration is not { } registration || registration.World != this)
            return;
        rigidbody.Registration = null;
        bodies.Remove(registration);
        if (disposed)
            return;
        // Its shapes find a new home: a body further up, or the static world.
        foreach (var shape in registration.Shapes.ToArray())
        {
            Detach(shape);
            MarkDirty(shape);
        }
        world.Remove(registration.Body);
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.Registration is { } registration)
            MarkDirty(registration);
    }

    internal void ApplyMotionType(BodyRegistration registration)
    {
        var body = registration.Body;
        // A frozen rotation keeps contacts from turning a dynamic body; a kinematic one turns only
        // when told to, and must still be able to.
        body.AllowedMotion = registration.Owner.FreezeRotation && !registration.Owner.IsKinematic ? MotionAxes.Linear : MotionAxes.All;
        if (registration.Owner.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            // A body made kinematic keeps its velocity otherwise; it must stand still until moved.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            registration.PendingPosition = null;
            registration.PendingRotation = null;
            UpdateMass(registration);
            body.SetActivationState(true);
        }
    }

    internal void MovePosition(BodyRegistration registration, Vector3 position)
    {
        if (!registration.Owner.IsKinematic)
        {
            Teleport(registration, position, registration.Body.Orientation);
            return;
        }
        EnsureSynced();
        var from = registration.PendingPosition ?? (Vector3)registration.Body.Position;
        registration.PendingPosition = Blocked(registration, from, position);
    }

    internal void MoveRotation(BodyRegistration registration, Quaternion rotation)
    {
        if (!registration.Owner.IsKinematic)
        {
            Teleport(registration, registration.Body.Position, rotation);
            return;
        }
        registration.PendingRotation = Quaternion.Normalize(rotation);
    }

    // ----- the physics step -----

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

    // ----- keeping the world in step with the scene -----

    private void EnsureSynced()
    {
        var stamp = Stamp();
        if (stamp == syncedAt && dirty.Count == 0)
            return;
        var profile = Scene.Engine.Profile;
        var started = profile?.BeginNested() ?? 0;
        ApplyDirty();
        ReadPoses();
        syncedAt = stamp;
        profile?.EndNested(FrameSection.PhysicsSync, started);
    }

    private (long, long) Stamp() => (Scene.Engine.Clock.FrameCount, Scene.Engine.Clock.PhysicsStepCount);

    private void MarkDirty(ColliderRegistration registration)
    {
        if (registration.Dirty || registration.Removed)
            return;
        registration.Dirty = true;
        dirty.Add(registration);
    }

    private void MarkSubtreeDirty(SceneObject root)
    {
        // Index loops: a foreach over the read-only lists would allocate an enumerator per object.
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registration: { } registration })
                MarkDirty(registration);
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            MarkSubtreeDirty(children[i].SceneObject);
    }

    private void ApplyDirty()
    {
        for (var i = 0; i < dirty.Count; i++)
        {
            var registration = dirty[i];
            registration.Dirty = false;
            if (!registration.Removed)
                Attach(registration);
        }
        dirty.Clear();
    }

    /// <summary>Objects moved by code since the last step: their bodies jump to where the objects are.</summary>
    private void ReadPoses()
    {
        foreach (var registration in bodies)
        {
            var transform = registration.Owner.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position != registration.LastPosition || rotation != registration.LastRotation)
                Teleport(registration, position, rotation);
        }
        foreach (var registration in statics)
        {
            var transform = registration.Collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == registration.LastPosition && rotation == registration.LastRotation)
                continue;
            registration.StaticBody!.Position = position;
            registration.StaticBody.Orientation = rotation;
            registration.LastPosition = position;
            registration.LastRotation = rotation;
        }
    }

    private static void Teleport(BodyRegistration registration, Vector3 position, Quaternion rotation)
    {
        // Each of the body's pose setters refits its shapes in the broad phase; writing the
        // position straight into its data first lets the orientation's setter refit them once.
        registration.Body.Data.Position = position;
        registration.Body.Orientation = rotation;
        registration.LastPosition = position;
        registration.LastRotation = rotation;
        registration.PendingPosition = null;
        registration.PendingRotation = null;
    }

    /// <summary>A kinematic body reaches its target in one step by moving at the velocity that gets it there.</summary>
    private void SetKinematicVelocities(float stepLength)
    {
        foreach (var registration in bodies)
        {
            if (!registration.Owner.IsKinematic)
                continue;
            var body = registration.Body;
            body.Velocity = registration.PendingPosition is { } target
                ? (target - (Vector3)body.Position) / stepLength
                : JVector.Zero;
            body.AngularVelocity = registration.PendingRotation is { } turn
                ? AngularVelocity(body.Orientation, turn, stepLength)
                : JVector.Zero;
        }
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float stepLength)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0)
            delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / stepLength);
    }

    private void WriteBackPoses()
    {
        foreach (var registration in bodies)
        {
            var body = registration.Body;
            var kinematic = registration.Owner.IsKinematic;
            if (kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                if (registration.PendingPosition is null && registration.PendingRotation is null)
                    continue;
                registration.PendingPosition = null;
                registration.PendingRotation = null;
            }
            else if (!body.IsActive)
            {
                continue;
            }
            var transform = registration.Owner.Transform;
            transform.SetPositionAndRotation(body.Position, body.Orientation);
            // Keep what the transform holds now, so that only a later change by code counts as a move.
            registration.LastPosition = transform.Position;
            registration.LastRotation = transform.Rotation;
        }
    }

    // ----- shapes -----

    private void Attach(ColliderRegistration registration)
    {
        Detach(registration);
        var collider = registration.Collider;
        if (!collider.IsActiveAndEnabled)
            return;
        var owner = FindOwner(collider);
        registration.IsTrigger = collider.IsTrigger;
        if (owner is not null)
        {
            var bodyTransform = owner.Owner.Transform;
            var inverse = Quaternion.Inverse(bodyTransform.Rotation);
            var offset = Vector3.Transform(collider.WorldCenter - bodyTransform.Position, inverse);
            var turn = inverse * collider.Transform.Rotation;
            var shape = CreateShape(registration, offset, turn);
            owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Add(registration);
            registration.Shape = shape;
            registration.OwnerBody = owner;
            UpdateMass(owner);
        }
        else
        {
            var transform = collider.Transform;
            var body = world.CreateRigidBody();
            body.Tag = collider;
            body.MotionType = MotionType.Static;
            var shape = CreateShape(registration, collider.Center * Abs(transform.LossyScale), Quaternion.Identity);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = transform.Position;
            body.Orientation = transform.Rotation;
            registration.Shape = shape;
            registration.StaticBody = body;
            registration.LastPosition = transform.Position;
            registration.LastRotation = transform.Rotation;
            statics.Add(registration);
        }
        if (registration.IsTrigger)
        {
            registration.Inside ??= [];
            registration.NowInside ??= [];
            triggers.Add(registration);
        }
    }

    private void Detach(ColliderRegistration registration)
    {
        if (registration.Shape is not { } shape)
            return;
        if (registration.OwnerBody is { } owner)
        {
            owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Remove(registration);
            registration.OwnerBody = null;
            UpdateMass(owner);
        }
        else if (registration.StaticBody is { } body)
        {
            world.Remove(body);
            registration.StaticBody = null;
            statics.Remove(registration);
        }
        registration.Shape = null;
        if (registration.IsTrigger)
        {
            // A trigger switched off forgets what was inside it, and tells nobody.
            triggers.Remove(registration);
            registration.Inside!.Clear();
        }
        else
        {
            // A shape switched off inside a trigger leaves it without a notification.
            foreach (var trigger in triggers)
                trigger.Inside!.Remove(registration);
        }
    }

    private static BodyRegistration? FindOwner(Collider collider)
    {
        for (var transform = collider.Transform; transform is not null; transform = transform.Parent)
        {
            var components = transform.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Registration: { } registration })
                    return registration;
            }
        }
        return null;
    }

    private static RigidBodyShape CreateShape(ColliderRegistration registration, Vector3 offset, Quaternion turn)
    {
        var geometry = registration.Collider.Geometry;
        var scale = Abs(registration.Collider.Transform.LossyScale);
        var plain = VectorMath.IsZero(offset) && Rotation.Angle(Quaternion.Identity, turn) < 1e-3f;
        RigidBodyShape shape = geometry.Kind switch
        {
            ShapeKind.Box => plain
                ? new OwnedBox(Positive(geometry.Size * scale), registration)
                : new BoxShape(Positive(geometry.Size * scale)),
            ShapeKind.Sphere => plain
                ? new OwnedSphere(Positive(geometry.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))), registration)
                : new SphereShape(Positive(geometry.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))),
            _ => CapsuleOf(geometry, scale, plain ? registration : null),
        };
        return plain ? shape : new OwnedTransformed(shape, offset, JMatrix.CreateFromQuaternion(turn), registration);
    }

    private static RigidBodyShape CapsuleOf(ShapeGeometry geometry, Vector3 scale, ColliderRegistration? owner)
    {
        var radius = Positive(geometry.Radius * MathF.Max(scale.X, scale.Z));
        var length = MathF.Max(geometry.Height * scale.Y - 2f * radius, 0f);
        return owner is null ? new CapsuleShape(radius, length) : new OwnedCapsule(radius, length, owner);
    }

    private static float Positive(float value) => MathF.Max(value, 1e-4f);

    private static JVector Positive(Vector3 value) => new(Positive(value.X), Positive(value.Y), Positive(value.Z));

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static void UpdateMass(BodyRegistration registration)
    {
        var body = registration.Body;
        if (body.MotionType == MotionType.Dynamic && body.Shapes.Count > 0)
            body.SetMassInertia(MathF.Max(registration.Owner.Mass, 1e-3f));
    }

    // ----- kinematic moves that walls stop -----

    /// <summary>
    /// Where a kinematic body moving from <paramref name="from"/> to <paramref name="to"/> can get:
    /// static and kinematic shapes in the way stop it a skin's width short, and what is left of the
    /// move slides along the surface it met (a level move stays level). Dynamic bodies do not stop
    /// it; it pushes them.
    /// </summary>
    private Vector3 Blocked(BodyRegistration registration, Vector3 from, Vector3 to)
    {
        RigidBodyShape? shape = null;
        foreach (var attached in registration.Shapes)
        {
            if (!attached.IsTrigger && attached.Shape is not null)
            {
                shape = attached.Shape;
                break;
            }
        }
        if (shape is null)
            return to;
        var orientation = registration.Body.Orientation;
        sweepingBody = registration;
        try
        {
            var reached = Sweep(shape, orientation, from, to - from, out var normal, out var blocked);
            if (!blocked)
                return reached;
            var rest = to - reached;
            // A level move slides level: along a rounded shape (a rock, a crystal) the surface's
            // slope would otherwise lift a walking character off the ground, a little more each step.
            if (MathF.Abs(rest.Y) < 1e-6f && MathF.Abs(normal.Y) < 0.999f)
                normal = VectorMath.Normalized(normal with { Y = 0 });
            var slide = rest - Vector3.Dot(rest, normal) * normal;
            return slide.LengthSquared() < 1e-10f ? reached : Sweep(shape, orientation, reached, slide, out _, out _);
        }
        finally
        {
            sweepingBody = null;
        }
    }

    private Vector3 Sweep(RigidBodyShape shape, JQuaternion orientation, Vector3 from, Vector3 delta, out Vector3 normal,
        out bool blocked)
    {
        normal = Vector3.Zero;
        blocked = false;
        var length = delta.Length();
        if (length < 1e-6f)
            return from + delta;
        JVector position = from;
        JVector direction = delta;
        sweepDirection = direction;
        if (!world.DynamicTree.SweepCast(shape, orientation, position, direction, 1f, sweepFilter, sweepHitFilter, out _, out _, out _,
                out var hitNormal, out var lambda) || lambda <= 0f)
            return from + delta;
        blocked = true;
        normal = VectorMath.Normalized(hitNormal);
        var allowed = MathF.Max(lambda * length - Skin, 0f) / length;
        return from + delta * allowed;
    }

    private bool AcceptSweepCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape { Owner: var shape } || shape.IsTrigger || shape.OwnerBody == sweepingBody)
            return false;
        if (shape.OwnerBody is { } body && !body.Owner.IsKinematic)
            return false;
        return sweepingBody is null || sweepingBody.Shapes.Count == 0 ||
               project.LayersCollide(shape.Layer, sweepingBody.Owner.SceneObject.Layer);
    }

    /// <summary>
    /// Only what the move runs into stops it: not a shape the body already overlaps, and not one it
    /// merely slides along (the ground under a walking character touches it, but does not face the
    /// way it walks). Otherwise the first such contact would hide the wall behind it.
    /// </summary>
    private bool AcceptSweepHit(DynamicTree.SweepCastResult result) =>
        result.Lambda > 0f && JVector.Dot(result.Normal, sweepDirection) > 1e-3f * sweepDirection.Length();

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape { Owner: var shape } || shape.Shape is not { RigidBody: { } body } jitterShape)
            return false;
        if (!queryMask.Contains(shape.Layer) || (shape.IsTrigger && !queryTriggers))
            return false;
        // A ray does not see a shape it starts inside, or on whose surface it starts going out. Testing
        // a point just behind the origin tells those apart from a ray that starts on a surface and
        // goes in, such as one cast down from feet standing on the ground.
        var orientation = JMatrix.CreateFromQuaternion(body.Orientation);
        var bodyPosition = body.Position;
        return !NarrowPhase.PointTest(jitterShape, orientation, bodyPosition, queryBehindOrigin);
    }

    // ----- triggers -----

    /// <summary>
    /// Compares what overlaps each trigger now with what did after the last step, then tells both
    /// sides of every change: enter for new overlaps, leave for ended ones. Only pairs in which at
    /// least one side has a rigid body count, as static geometry never moves into anything.
    /// </summary>
    private void UpdateTriggers()
    {
        events.Clear();
        foreach (var trigger in triggers)
        {
            if (trigger.Shape is not { RigidBody: { } triggerBody } triggerShape)
                continue;
            var now = trigger.NowInside!;
            now.Clear();
            FindCandidates(triggerShape.WorldBoundingBox);
            var triggerOrientation = triggerBody.Orientation;
            var triggerPosition = triggerBody.Position;
            foreach (var proxy in candidates)
            {
                if (proxy is not IOwnedShape { Owner: var other } || other == trigger || other.IsTrigger ||
                    other.Shape is not { RigidBody: { } otherBody } otherShape)
                    continue;
                if ((other.OwnerBody is null && trigger.OwnerBody is null) || (other.OwnerBody is not null && other.OwnerBody == trigger.OwnerBody))
                    continue;
                if (!project.LayersCollide(trigger.Layer, other.Layer))
                    continue;
                var otherOrientation = otherBody.Orientation;
                var otherPosition = otherBody.Position;
                if (NarrowPhase.Overlap(triggerShape, otherShape, triggerOrientation, otherOrientation, triggerPosition, otherPosition))
                    now.Add(other);
            }
            foreach (var other in trigger.Inside!)
            {
                if (!now.Contains(other))
                    events.Add(new TriggerEvent(trigger, other, Enter: false));
            }
            foreach (var other in now)
            {
                if (!trigger.Inside.Contains(other))
                    events.Add(new TriggerEvent(trigger, other, Enter: true));
            }
            (trigger.Inside, trigger.NowInside) = (now, trigger.Inside);
        }
        foreach (var (trigger, other, enter) in events)
        {
            // Earlier notifications may have switched either side off.
            if (trigger.Removed || other.Removed || trigger.Shape is null || other.Shape is null)
                continue;
            Notify(trigger, other.Collider, enter);
            if (trigger.Removed || other.Removed || trigger.Shape is null || other.Shape is null)
                continue;
            Notify(other, trigger.Collider, enter);
        }
    }

    /// <summary>Tells the components of a shape's object, and of its body's object if that is another, about <paramref name="other"/>.</summary>
    private static void Notify(ColliderRegistration side, Collider other, bool enter)
    {
        var own = side.Collider.SceneObject;
        NotifyObject(own, other, enter);
        if (side.Owner?.SceneObject is { } bodyObject && bodyObject != own)
            NotifyObject(bodyObject, other, enter);
    }

    private static void NotifyObject(SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerReceiver receiver || !components[i].IsActiveAndEnabled)
                continue;
            if (enter)
                receiver.OnTriggerEnter(other);
            else
                receiver.OnTriggerExit(other);
        }
    }

    private void FindCandidates(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.DynamicTree.Query(ref sink, box);
    }

    private readonly record struct TriggerEvent(ColliderRegistration Trigger, ColliderRegistration Other, bool Enter);

    private struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>Triggers collide with nothing, and layers the project keeps apart pass through each other.</summary>
    private sealed class PairFilter(ProjectSettings project) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape { Owner: var a } || proxyB is not IOwnedShape { Owner: var b })
                return true;
            return !a.IsTrigger && !b.IsTrigger && project.LayersCollide(a.Layer, b.Layer);
        }
    }
}
