using System.Numerics;

namespace Stockade.Engine;

/// <summary>The game's one source of random numbers; the same seed gives the same draws.</summary>
public sealed class GameRandom
{
    private readonly Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A float from 0 (inclusive) to 1 (exclusive).</summary>
    public float Value => random.NextSingle();

    /// <summary>An int from <paramref name="min"/> (inclusive) to <paramref name="maxExclusive"/> (exclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * random.NextSingle();

    /// <summary>A point drawn uniformly from the inside of the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }

    /// <summary>A rotation drawn uniformly over all orientations.</summary>
    public Quaternion Rotation()
    {
        // Shoemake's method: three uniform numbers give a uniform unit quaternion.
        var u1 = random.NextDouble();
        var u2 = random.NextDouble() * Math.Tau;
        var u3 = random.NextDouble() * Math.Tau;
        var a = Math.Sqrt(1 - u1);
        var b = Math.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)),
            (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3))));
    }
}
