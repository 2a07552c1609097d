using Stockade.Engine.Navigation;

namespace Stockade.Game.Combat;

public static class ExtensionMethods
{
    /// <summary>
    /// The length of the agent's path along its corners; −1 while a path is being worked out, when
    /// it is invalid or has no corners, so such an enemy counts as the nearest to its goal.
    /// </summary>
    public static float GetPathRemainingDistance(this NavigationAgent agent)
    {
        var corners = agent.Corners;
        if (agent.PathPending || agent.PathStatus == PathStatus.Invalid || corners.Count == 0)
            return -1f;
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
