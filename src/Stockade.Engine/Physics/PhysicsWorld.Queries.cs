using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Physics;

/// <summary>
/// Overlap and ray queries, and the broad-phase lookup that they and the triggers share.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far behind its origin a ray looks to decide whether it starts inside a shape.</summary>
    private const float InsideTolerance = 1e-3f;

    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    // What the query running now asks for; the cached filters read these (one thread only).
    private LayerMask queryMask;
    private bool queryTriggers;
    private JVector queryBehindOrigin;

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

    private void FindCandidates(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.DynamicTree.Query(ref sink, box);
    }

    private struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
