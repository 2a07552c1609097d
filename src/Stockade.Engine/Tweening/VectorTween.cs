/*
 * Begin fixes both end points from the transform's current vector, and each Apply writes a blend
 * of them back to that same vector, so Begin must run first.
 */
using System.Numerics;

namespace Stockade.Engine.Tweening;

/// <summary>Which vector of a transform a <see cref="VectorTween"/> moves.</summary>
internal enum TransformVector
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>Moves a transform's world position, local position or local scale to a point (or by an offset).</summary>
internal sealed class VectorTween(TweenRunner runner, Transform transform, TransformVector vector, Vector3 value, float duration)
    : ValueTween(runner, duration)
{
    private Vector3 start;
    private Vector3 end;

    public override object Target => transform;

    private protected override SceneObject Owner => transform.SceneObject;

    private protected override void Begin()
    {
        start = Read();
        // From a start x of 1, a value of 2 ends at 3 when relative, at 2 otherwise.
        end = IsRelative ? start + value : value;
    }

    private protected override void Apply(float eased)
    {
        // Not clamped: from 1 to 3, an eased 1.1 overshoots to 3.2.
        var v = Lerp(start, end, eased);
        switch (vector)
        {
            case TransformVector.Position:
                transform.Position = v;
                break;
            case TransformVector.LocalPosition:
                transform.LocalPosition = v;
                break;
            // A new enum member lands here, and in Read's fallback, as a scale unless both
            // switches name it.
            default:
                transform.LocalScale = v;
                break;
        }
    }

    private Vector3 Read() => vector switch
    {
        TransformVector.Position => transform.Position,
        TransformVector.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };
}
