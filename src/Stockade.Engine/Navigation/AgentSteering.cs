using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// One agent's own motion in a step: along its corners at a speed eased by its acceleration (and
/// braking ahead of the end), kept on walkable cells, and the turn towards where it went.
/// </summary>
internal static class AgentSteering
{
    /// <summary>Closer than this to where it should stop, an agent has arrived.</summary>
    public const float ArriveTolerance = 0.01f;

    /// <summary>
    /// Works out where the agent's own motion takes it this step (<see cref="NavigationAgent.StepPosition"/>)
    /// and its <see cref="NavigationAgent.Velocity"/>, without moving its object yet.
    /// </summary>
    public static void Advance(NavigationAgent agent, NavigationGrid grid, float deltaTime)
    {
        var position = agent.Transform.Position;
        agent.StepStart = position;
        agent.StepPosition = position;
        var corners = agent.PathCorners;
        var heldByCrowd = agent.HeldByCrowd;
        var wasArrived = agent.Arrived;
        agent.Arrived = false;
        agent.HeldByCrowd = false;
        if (corners.Count < 2 || agent.IsStopped)
        {
            Halt(agent);
            return;
        }
        corners[0] = position;
        SkipCornersInSight(agent, grid, position);
        var travel = NavigationAgent.PathLength(corners) - agent.StoppingDistance;
        // Held up by others standing at its end, near enough, it has arrived among them; once arrived
        // in a crowd, it stays put while others jostle it a little (a radius further), so the crowd
        // settles. Alone, it goes back to the very end when moved off it.
        var crowdReach = agent.CrowdReach;
        if (travel <= ArriveTolerance || (heldByCrowd && travel <= crowdReach) ||
            (wasArrived && crowdReach > 0 && travel <= crowdReach + agent.Radius))
        {
            Halt(agent);
            agent.Arrived = true;
            return;
        }

        var target = agent.AutoBraking ? MathF.Min(agent.Speed, MathF.Sqrt(2 * agent.Acceleration * travel)) : agent.Speed;
        agent.CurrentSpeed = MoveTowards(agent.CurrentSpeed, target, agent.Acceleration * deltaTime);
        var distance = agent.CurrentSpeed * deltaTime;
        if (distance >= travel)
        {
            // It reaches the stopping point this step: stop on it rather than beyond it.
            distance = travel;
            agent.CurrentSpeed = 0;
            agent.Arrived = true;
        }
        var moved = Constrain(grid, position, FollowCorners(corners, position, distance));
        agent.StepPosition = moved;
        agent.Velocity = deltaTime > 0 ? VectorMath.Horizontal(moved - position) / deltaTime : Vector3.Zero;
    }

    /// <summary>
    /// Near a corner, drops it as soon as the corner after it is in sight. Agents crowding round a
    /// corner cannot all stand on it; without this, they would shove each other there for ever.
    /// </summary>
    private static void SkipCornersInSight(NavigationAgent agent, NavigationGrid grid, Vector3 position)
    {
        var corners = agent.PathCorners;
        var reach = MathF.Max(4 * agent.Radius, 2 * grid.Layout.CellSize);
        while (corners.Count > 2 &&
               VectorMath.Horizontal(corners[1] - position).LengthSquared() < reach * reach &&
               grid.LineOfSight(position, corners[2]))
        {
            corners.RemoveAt(1);
        }
    }

    /// <summary>Turns the agent about the vertical towards its own motion, at most its angular speed allows.</summary>
    public static void Turn(NavigationAgent agent, float deltaTime)
    {
        var velocity = agent.Velocity;
        if (velocity.LengthSquared() < 1e-6f)
            return;
        var transform = agent.Transform;
        var forward = transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(velocity.X, velocity.Z);
        var turn = wanted - current;
        turn -= MathF.Round(turn / (2 * MathF.PI)) * 2 * MathF.PI;
        var most = agent.AngularSpeed * Rotation.DegreesToRadians * deltaTime;
        var yaw = current + Math.Clamp(turn, -most, most);
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>
    /// Moves from <paramref name="from"/> towards <paramref name="to"/> on the ground plane, in steps
    /// of at most half a cell, never onto a cell that is not walkable: a step that would be is tried
    /// along each axis alone, so the agent slides along what blocks it. An agent that is off the
    /// walkable cells already moves freely, so that it can get back on.
    /// </summary>
    public static Vector3 Constrain(NavigationGrid grid, Vector3 from, Vector3 to)
    {
        var layout = grid.Layout;
        if (!grid.IsWalkable(from))
            return to;
        var offset = VectorMath.Horizontal(to - from);
        var steps = (int)MathF.Ceiling(offset.Length() / (layout.CellSize * 0.5f));
        if (steps == 0)
            return to;
        var step = offset / steps;
        var current = from;
        for (var i = 0; i < steps; i++)
        {
            var next = current + step;
            if (CanMove(grid, current, next))
            {
                current = next;
            }
            else if (CanMove(grid, current, new Vector3(next.X, current.Y, current.Z)))
            {
                current = new Vector3(next.X, current.Y, current.Z);
            }
            else if (CanMove(grid, current, new Vector3(current.X, current.Y, next.Z)))
            {
                current = new Vector3(current.X, current.Y, next.Z);
            }
            else
            {
                break;
            }
        }
        return new Vector3(current.X, to.Y, current.Z);
    }

    /// <summary>A move of at most half a cell: onto a walkable cell, and round a corner only where both cells beside it are walkable.</summary>
    private static bool CanMove(NavigationGrid grid, Vector3 from, Vector3 to)
    {
        var (fx, fz) = grid.Layout.CellOf(from);
        var (tx, tz) = grid.Layout.CellOf(to);
        if (!grid.IsWalkable(tx, tz))
            return false;
        return fx == tx || fz == tz || (grid.IsWalkable(tx, fz) && grid.IsWalkable(fx, tz));
    }

    /// <summary>Goes <paramref name="distance"/> along the corners from <paramref name="position"/>, dropping the corners it passes.</summary>
    private static Vector3 FollowCorners(List<Vector3> corners, Vector3 position, float distance)
    {
        var current = position;
        while (corners.Count >= 2)
        {
            var next = corners[1];
            var leg = VectorMath.Horizontal(next - current);
            var length = leg.Length();
            if (length > distance)
                return current + leg * (distance / length);
            distance -= length;
            current = new Vector3(next.X, current.Y, next.Z);
            // The last corner stays: it is where the path ends.
            if (corners.Count == 2)
                return current;
            corners.RemoveAt(1);
        }
        return current;
    }

    private static void Halt(NavigationAgent agent)
    {
        agent.CurrentSpeed = 0;
        agent.Velocity = Vector3.Zero;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        current < target ? MathF.Min(current + maxDelta, target) : MathF.Max(current - maxDelta, target);
}
