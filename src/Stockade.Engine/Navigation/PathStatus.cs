namespace Stockade.Engine.Navigation;

/// <summary>How well an agent's path reaches the destination it was asked for.</summary>
public enum PathStatus
{
    /// <summary>The path ends at the destination (or within the surface's snap distance of it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>There is no path: the agent is off the walkable surface, or has not been given one yet.</summary>
    Invalid,
}
