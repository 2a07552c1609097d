using System.Numerics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// Keeps agents out of each other: after every agent's own motion, each pair that overlaps is pushed
/// apart along the line between them (see <see cref="ShareOfPush"/>); agents on the very same spot
/// part in a direction fixed by their places in the list. The push of one step is limited, so a
/// crowd spreads over a few frames instead of jumping. An agent pressing on one that has arrived at
/// the same end, nearer to it, slides round it; when that gets it hardly nearer, it is held up, and
/// within its crowd's reach of the end (see <see cref="MeasureCrowds"/>) it counts as arrived too.
/// So a crowd at a shared destination packs round it and settles instead of shoving for ever.
/// Neighbours are found through a grid of buckets, each wider than the largest agents' reach, hashed
/// into a table with about four times as many slots as there are agents and sorted by slot into one array:
/// an agent looks at the agents of nine buckets, however many agents there are and however far they
/// spread. Nothing is allocated once the arrays have grown to the number of agents.
/// </summary>
internal sealed class CrowdSeparation
{
    /// <summary>The fewest slots of the table: small crowds keep one table and never grow it.</summary>
    private const int MinSlots = 1024;

    /// <summary>Agents this much further apart than touching still count as touching, for settling at an end.</summary>
    private const float TouchSlack = 1.1f;

    /// <summary>How densely a settled crowd packs its agents' discs: it fills the disc its agents would cover at this share.</summary>
    private const float CrowdPacking = 0.35f;

    /// <summary>Pressing on arrived agents, getting nearer to the end by less than this share of its stride is getting nowhere.</summary>
    private const float StalledProgress = 0.5f;

    /// <summary>Where each slot's agents begin in <see cref="sorted"/> (one entry more than slots: the end of the last).</summary>
    private int[] slotStart = [];
    private int[] slotFill = [];
    private int slotShift;
    private Neighbour[] entries = [];
    private Neighbour[] sorted = [];
    private int[] slotOf = [];
    private Vector3[] pushes = [];
    private bool[] pressing = [];
    private int[] agentsEndingIn = [];

    /// <summary>
    /// Gives every agent on a path its crowd's reach: the radius of the disc that the agents whose
    /// paths end in the same cell would fill, packed round that end; 0 for an agent going there alone.
    /// </summary>
    public void MeasureCrowds(List<NavigationAgent> agents, NavigationGrid grid)
    {
        if (agentsEndingIn.Length != grid.CellCount)
            agentsEndingIn = new int[grid.CellCount];
        foreach (var agent in agents)
        {
            if (EndCell(agent, grid) is var cell and >= 0)
                agentsEndingIn[cell]++;
        }
        foreach (var agent in agents)
        {
            var cell = EndCell(agent, grid);
            var crowd = cell < 0 ? 0 : agentsEndingIn[cell];
            // One radius more: the agents at the crowd's rim stand across its edge.
            agent.CrowdReach = crowd < 2 ? 0 : agent.Radius * (MathF.Sqrt(crowd / CrowdPacking) + 1);
        }
        // Only the cells counted need clearing for the next step.
        foreach (var agent in agents)
        {
            if (EndCell(agent, grid) is var cell and >= 0)
                agentsEndingIn[cell] = 0;
        }
    }

    /// <summary>Pushes the agents' step positions apart and keeps the results on walkable cells.</summary>
    public void Separate(List<NavigationAgent> agents, NavigationGrid grid, float deltaTime)
    {
        var count = agents.Count;
        if (count < 2)
            return;
        EnsureCapacity(count);
        var bucketSize = MathF.Max(grid.Layout.CellSize, 2 * LargestRadius(agents) * TouchSlack);
        var slots = slotFill.Length;
        Array.Clear(slotStart);
        for (var i = 0; i < count; i++)
        {
            var agent = agents[i];
            var p = agent.StepPosition;
            var bx = (int)MathF.Floor(p.X / bucketSize);
            var bz = (int)MathF.Floor(p.Z / bucketSize);
            entries[i] = new Neighbour(p, agent.Radius, i, bx, bz);
            var slot = Slot(bx, bz);
            slotOf[i] = slot;
            slotStart[slot + 1]++;
        }
        for (var slot = 0; slot < slots; slot++)
            slotStart[slot + 1] += slotStart[slot];
        // Each slot's agents by falling index: the order in which pushes have always been added up.
        Array.Copy(slotStart, 1, slotFill, 0, slots);
        for (var i = 0; i < count; i++)
            sorted[--slotFill[slotOf[i]]] = entries[i];

        for (var i = 0; i < count; i++)
            pushes[i] = PushOn(agents, i, out pressing[i]);

        for (var i = 0; i < count; i++)
        {
            var agent = agents[i];
            if (pushes[i] != Vector3.Zero)
                agent.StepPosition = AgentSteering.Constrain(grid, agent.StepPosition, agent.StepPosition + pushes[i]);
            // Marked for the next step, so that every push of this one saw the same arrivals.
            if (pressing[i] && IsStalled(agent, deltaTime))
                agent.HeldByCrowd = true;
        }
    }

    /// <summary>With its push, the step brought the agent less than half its own stride nearer to its end.</summary>
    private static bool IsStalled(NavigationAgent agent, float deltaTime)
    {
        var end = agent.PathCorners[^1];
        var progress = Flat(agent.StepStart - end).Length() - Flat(agent.StepPosition - end).Length();
        return progress < agent.Speed * deltaTime * StalledProgress;
    }

    private static int EndCell(NavigationAgent agent, NavigationGrid grid) =>
        agent.PathCorners.Count >= 2 ? grid.Layout.IndexOf(agent.PathCorners[^1]) : -1;

    /// <summary>The push on agent <paramref name="i"/>, and whether it presses on an arrived agent nearer its end.</summary>
    private Vector3 PushOn(List<NavigationAgent> agents, int i, out bool pressing)
    {
        pressing = false;
        var agent = agents[i];
        var position = agent.StepPosition;
        var push = Vector3.Zero;
        var mayPress = agent.PathCorners.Count >= 2 && !agent.IsStopped;
        var end = mayPress ? agent.PathCorners[^1] : default;
        var nearlyThere = mayPress && Flat(position - end).LengthSquared() <= agent.Radius * agent.Radius;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var bx = entries[i].BucketX + dx;
                var bz = entries[i].BucketZ + dz;
                var slot = Slot(bx, bz);
                for (var k = slotStart[slot]; k < slotStart[slot + 1]; k++)
                {
                    // Buckets far apart can share a slot; only agents really in this bucket count.
                    ref readonly var near = ref sorted[k];
                    var j = near.Index;
                    if (j == i || near.BucketX != bx || near.BucketZ != bz)
                        continue;
                    var away = position - near.Position;
                    away.Y = 0;
                    var touching = agent.Radius + near.Radius;
                    var squared = away.LengthSquared();
                    var reach = touching * TouchSlack;
                    if (squared >= reach * reach)
                        continue;
                    var other = agents[j];
                    var against = mayPress && IsStandingNearerTo(other, end, position, touching);
                    pressing |= against;
                    // An agent all but at its end, jostled by another going there, has arrived: someone
                    // must be first, or a crowd arriving together shoves round the end for ever.
                    if (mayPress && nearlyThere && HasEndNear(other, end, touching))
                        agent.HeldByCrowd = true;
                    if (squared >= touching * touching)
                        continue;
                    var distance = MathF.Sqrt(squared);
                    var direction = distance > 1e-4f ? away / distance : Parting(i, j);
                    var overlap = (touching - distance) * ShareOfPush(agent, other);
                    push += direction * overlap;
                    // On its way and pressing on an agent that has arrived: go round it, on the side nearer the end.
                    if (against && !agent.Arrived)
                        push += RoundSide(direction, end - position, i) * overlap;
                }
            }
        }
        // At most half its radius a step: a crowd on one spot unpacks over a few frames.
        var most = MathF.Max(agent.Radius * 0.5f, 0.01f);
        var length = push.Length();
        return length > most ? push * (most / length) : push;
    }

    /// <summary>
    /// How much of an overlap this agent gives way: half, between equals; none to an agent still on its
    /// way when it stands planted (arrived, or stopped), all of it the other way round. So those that
    /// arrived first hold their ground and the rest pack round them.
    /// </summary>
    private static float ShareOfPush(NavigationAgent agent, NavigationAgent other)
    {
        var planted = IsPlanted(agent);
        return planted == IsPlanted(other) ? 0.5f : planted ? 0f : 1f;
    }

    private static bool IsPlanted(NavigationAgent agent) => agent.Arrived || (agent.IsStopped && agent.HasPath);

    /// <summary>The other agent has arrived at (about) the same end as this one, and stands nearer to it.</summary>
    private static bool IsStandingNearerTo(NavigationAgent other, Vector3 end, Vector3 position, float sameEnd) =>
        other.Arrived && HasEndNear(other, end, sameEnd) &&
        Flat(other.StepPosition - end).LengthSquared() < Flat(position - end).LengthSquared();

    private static bool HasEndNear(NavigationAgent other, Vector3 end, float distance) =>
        other.PathCorners.Count >= 2 && Flat(other.PathCorners[^1] - end).LengthSquared() <= distance * distance;

    /// <summary>The direction across <paramref name="away"/> that leads nearer to the end; a fixed side for each agent when both do equally.</summary>
    private static Vector3 RoundSide(Vector3 away, Vector3 toEnd, int index)
    {
        var across = new Vector3(-away.Z, 0, away.X);
        var lean = Vector3.Dot(across, toEnd);
        var clear = MathF.Abs(lean) > 0.05f * Flat(toEnd).Length();
        return (clear ? lean > 0 : index % 2 == 0) ? across : -across;
    }

    /// <summary>A direction for two agents on one spot: opposite for the two of them, different for each pair.</summary>
    private static Vector3 Parting(int i, int j)
    {
        var low = Math.Min(i, j);
        var high = Math.Max(i, j);
        var angle = (low * 7919 + high) * 2.3999632f;
        var direction = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        return i < j ? direction : -direction;
    }

    private static float LargestRadius(List<NavigationAgent> agents)
    {
        var largest = 0f;
        foreach (var agent in agents)
            largest = MathF.Max(largest, agent.Radius);
        return largest;
    }

    /// <summary>The slot of a bucket: its coordinates mixed, and the top bits of that times the golden ratio (spread evenly over any table size).</summary>
    private int Slot(int x, int z) => (int)(((uint)(x * 73856093 ^ z * 19349663) * 0x9E3779B1u) >> slotShift);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void EnsureCapacity(int count)
    {
        if (sorted.Length >= count)
            return;
        var size = Math.Max(count, sorted.Length * 2);
        entries = new Neighbour[size];
        sorted = new Neighbour[size];
        slotOf = new int[size];
        pushes = new Vector3[size];
        pressing = new bool[size];
        // About four slots an agent: few buckets share one, and the table stays small beside the agents.
        var slots = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinSlots, 4 * size));
        slotStart = new int[slots + 1];
        slotFill = new int[slots];
        slotShift = 32 - BitOperations.Log2((uint)slots);
    }

    /// <summary>What the search reads of an agent and its bucket, packed together so that passing over those out of reach touches no agent.</summary>
    private readonly record struct Neighbour(Vector3 Position, float Radius, int Index, int BucketX, int BucketZ);
}
