namespace Stockade.Engine.Effects;

/// <summary>Where a <see cref="ParticleEffect"/>'s particles start and which way they fly.</summary>
public enum EmissionShape
{
    /// <summary>From the effect's position, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a ball of <c>radius</c>, outwards from its centre.</summary>
    Sphere,

    /// <summary>From a disc of <c>radius</c> facing forward (+Z), within <c>angle</c> degrees of forward.</summary>
    Cone,
}
