namespace Stockade.Reading;

/// <summary>
/// A shape of the level the character stands in or walks up to: a site's drop volume, a node's
/// shape, a portal's entrance. Read from above: heights are left out, since the character's feet
/// are below a volume's centre.
/// </summary>
public interface IVolume
{
    Vector3 Centre { get; }

    /// <summary>How far the shape surely reaches from its centre in every direction over the ground.</summary>
    float InnerReach { get; }

    /// <summary>How far the shape reaches from its centre at most, along its sides.</summary>
    float OuterReach { get; }

    /// <summary>The shape is part of the world now (its object active, the shape switched on).</summary>
    bool IsSwitchedOn { get; }

    /// <summary>
    /// Whether <paramref name="point"/> stands inside the shape seen from above, at least
    /// <paramref name="margin"/> in from its sides (a negative margin reaches that far beyond them).
    /// </summary>
    bool Contains(Vector3 point, float margin);
}
