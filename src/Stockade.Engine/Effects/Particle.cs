using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Effects;

/// <summary>
/// One live particle of a <see cref="ParticleEffect"/>, as a renderer draws it: in world space, or
/// in the effect's own space when the effect does not simulate in world space.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds the particle lives in all.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>Diameter in world units.</summary>
    public float Size { get; internal set; }

    public Color Color { get; internal set; }

    /// <summary>How far through its life the particle is, from 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
