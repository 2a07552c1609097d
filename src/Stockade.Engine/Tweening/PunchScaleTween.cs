using System.Numerics;

namespace Stockade.Engine.Tweening;

/// <summary>
/// Swings the scale out by the punch vector, then back and forth through its start, each swing
/// smaller than the one before, ending exactly at the start. There are <c>vibrato</c> swings after
/// the first (none: a single swing out and back); those to the other side of the start reach
/// <c>elasticity</c> times as far (1: as far as the same side, 0: never past the start).
/// </summary>
internal sealed class PunchScaleTween : ScaleOffsetTween
{
    private Vector3 punch;
    private float elasticity;

    public PunchScaleTween(TweenRunner runner, Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(runner, transform, Points(vibrato), duration) =>
        Shape(punch, elasticity);

    /// <summary>Made for a caller that keeps nothing of it: once it has ended, its runner uses it for a later punch.</summary>
    internal bool Forgotten { get; init; }

    /// <summary>An ended forgotten punch, made again as a new one with these values.</summary>
    internal void Reuse(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Retarget(transform, Points(vibrato), duration);
        Shape(punch, elasticity);
        Rearm();
    }

    private void Shape(Vector3 punch, float elasticity)
    {
        this.punch = punch;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void FillPath(Vector3[] points)
    {
        var swings = points.Length - 1;
        for (var k = 0; k < swings; k++)
        {
            // The swings shrink in a straight line down to nothing.
            var reach = (swings - k) / (float)swings;
            points[k] = punch * (k % 2 == 0 ? reach : -reach * elasticity);
        }
        points[^1] = Vector3.Zero;
    }

    private static int Points(int vibrato) => vibrato >= 0
        ? vibrato + 2
        : throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato counts swings: zero or more.");
}
