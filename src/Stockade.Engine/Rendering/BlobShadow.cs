using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object: the cheap stand-in for a cast shadow. It lies
/// flat at <c>groundHeight</c> under the object's position (plus <c>offset</c>, in the object's
/// own axes) and fades out, shrinking a little, as the object rises above the ground; at
/// <c>fadeHeight</c> above it is gone.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>How much the disc shrinks (as a fraction of its radius) by the time it has faded out.</summary>
    public const float ShrinkAtFadeHeight = 0.4f;

    /// <summary>Radius of the disc, in world units, with the object on the ground.</summary>
    [Authored, Positive] private float radius = 0.6f;

    /// <summary>Darkness at the disc's centre with the object on the ground, 0 to 1.</summary>
    [Authored, Range(0, 1)] private float opacity = 0.5f;

    /// <summary>The height of the ground the shadow falls on.</summary>
    [Authored] private float groundHeight;

    /// <summary>Height above the ground at which the shadow has faded out completely; 0 or less: it never fades.</summary>
    [Authored, AtLeast(0)] private float fadeHeight = 6f;

    /// <summary>Where the disc's centre sits from the object's origin, in the object's own axes (its height is ignored).</summary>
    [Authored] private Vector3 offset;

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public float Opacity
    {
        get => opacity;
        set => opacity = value;
    }

    public float GroundHeight
    {
        get => groundHeight;
        set => groundHeight = value;
    }

    public float FadeHeight
    {
        get => fadeHeight;
        set => fadeHeight = value;
    }

    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>
    /// The disc as it falls now: its centre on the ground, its radius and its opacity. False when
    /// there is nothing to draw (faded out, no size, or the object below the ground).
    /// </summary>
    public bool TryGetFootprint(out Vector3 center, out float currentRadius, out float currentOpacity)
    {
        var point = offset == Vector3.Zero ? Transform.Position : Transform.TransformPoint(offset);
        // The object's own height decides the fade, not where the offset lands.
        var height = Transform.Position.Y - groundHeight;
        center = new Vector3(point.X, groundHeight, point.Z);
        var scale = Transform.LossyScale;
        var width = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var fade = 0f;
        if (fadeHeight > 0f)
            fade = Math.Clamp(height / fadeHeight, 0f, 1f);
        currentRadius = radius * width * (1f - ShrinkAtFadeHeight * fade);
        currentOpacity = Math.Clamp(opacity, 0f, 1f) * (1f - fade);
        return currentRadius > 0f && currentOpacity > 0f && height >= -0.01f;
    }
}
