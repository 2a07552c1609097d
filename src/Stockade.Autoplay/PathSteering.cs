namespace Stockade.Autoplay;

/// <summary>
/// Points the joystick along the level's walkable surface, as a player holding the stick would:
/// at the next corner of the way from where the character stands to a place (straight at the place
/// where there is no surface). Scripted walks and the autoplayer both steer with it.
/// </summary>
public sealed class PathSteering
{
    /// <summary>A corner nearer than this is passed: steering at it would only make the character circle.</summary>
    private const float CornerReached = 0.3f;

    private readonly List<Vector3> corners = [];

    /// <summary>How many steers one way serves before it is asked for again (the level changes slowly; asking costs).</summary>
    private const int StepsPerWay = 8;

    private readonly List<Vector3> way = [];
    private Vector3 wayTarget;
    private int wayAge = int.MaxValue;
    private bool hasWay;
    private int nextCorner;

    /// <summary>The unit axes that head from <paramref name="from"/> towards <paramref name="to"/>; null when already there.</summary>
    public Vector2? Steer(IWays ways, Vector3 from, Vector3 to)
    {
        if (wayAge >= StepsPerWay || Vector3.DistanceSquared(to, wayTarget) > 0.01f)
        {
            hasWay = ways.FindWay(from, to, way);
            wayTarget = to;
            wayAge = 0;
            // Corner 0 is where the character stands.
            nextCorner = 1;
        }
        wayAge++;
        var next = to;
        if (hasWay)
        {
            // Corners passed stay passed until the way is asked for again: turning back to one
            // would make the character circle.
            while (nextCorner < way.Count && Flat.Distance(from, way[nextCorner]) <= CornerReached)
                nextCorner++;
            if (nextCorner < way.Count)
                next = way[nextCorner];
        }
        var direction = new Vector2(next.X - from.X, next.Z - from.Z);
        if (direction.LengthSquared() < 1e-8f)
            direction = new Vector2(to.X - from.X, to.Z - from.Z);
        return direction.LengthSquared() < 1e-8f ? null : Vector2.Normalize(direction);
    }

    /// <summary>Where the way from <paramref name="from"/> towards <paramref name="to"/> ends: at the place, or as near as the surface goes.</summary>
    public Vector3 EndOfWay(IWays ways, Vector3 from, Vector3 to) =>
        !ways.FindWay(from, to, corners) || corners.Count == 0 ? from : corners[^1];

    /// <summary>The length of the way <see cref="Steer"/> would take, or the straight distance where there is no way.</summary>
    public float WayLength(IWays ways, Vector3 from, Vector3 to)
    {
        if (!ways.FindWay(from, to, corners) || corners.Count < 2)
            return Flat.Distance(from, to);
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
            length += Flat.Distance(corners[i - 1], corners[i]);
        return length + Flat.Distance(corners[^1], to);
    }
}
