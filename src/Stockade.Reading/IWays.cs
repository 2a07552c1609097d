namespace Stockade.Reading;

/// <summary>Ways over the level's walkable surface, as the level's walkers are sent along them.</summary>
public interface IWays
{
    /// <summary>
    /// Fills <paramref name="corners"/> with the way from <paramref name="from"/> towards
    /// <paramref name="to"/> (the first corner where <paramref name="from"/> stands; the last at
    /// <paramref name="to"/>, or as near as the surface leads); false when there is no way at all.
    /// </summary>
    bool FindWay(Vector3 from, Vector3 to, List<Vector3> corners);
}
