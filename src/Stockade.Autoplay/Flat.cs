namespace Stockade.Autoplay;

/// <summary>Distances seen from above: the level is walked over its ground, so heights are left out.</summary>
internal static class Flat
{
    public static float Distance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
