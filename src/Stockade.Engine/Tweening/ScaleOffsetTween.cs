using System.Numerics;

namespace Stockade.Engine.Tweening;

/// <summary>
/// A punch or a shake of a transform's local scale: an offset that leaves zero, passes through the
/// points of a path in equal steps of time (eased in and out between them) and ends at zero, so the
/// scale ends exactly where it started. The offset is added to the scale through the transform's
/// <see cref="ScaleOffsets"/>, which lets several run at once. Its time runs linearly unless given an
/// ease: the path is already the shape of the motion.
/// </summary>
internal abstract class ScaleOffsetTween : ValueTween
{
    private Transform transform;
    private Vector3[] path;
    private ScaleOffsets? offsets;

    private protected ScaleOffsetTween(TweenRunner runner, Transform transform, int points, float duration)
        : base(runner, duration, Ease.Linear)
    {
        this.transform = transform;
        path = new Vector3[points];
    }

    public override object Target => transform;

    /// <summary>What it adds to the scale now.</summary>
    public Vector3 Offset { get; private set; }

    private protected override SceneObject Owner => transform.SceneObject;

    /// <summary>Fills the points the offset passes through after leaving zero; the last must be zero.</summary>
    private protected abstract void FillPath(Vector3[] points);

    /// <summary>Moves an ended tween, which nobody holds any more, on to another transform and length, keeping its path where it fits.</summary>
    private protected void Retarget(Transform target, int points, float duration)
    {
        ChangeDuration(duration);
        transform = target;
        if (path.Length != points)
            path = new Vector3[points];
        Offset = Vector3.Zero;
    }

    private protected override void Begin()
    {
        FillPath(path);
        offsets = Runner.JoinScaleOffsets(transform, this);
    }

    private protected override void Apply(float eased)
    {
        Offset = PathAt(eased);
        offsets!.Write();
    }

    private protected override void Release(StopReason reason)
    {
        if (offsets is null)
            return;
        Runner.LeaveScaleOffsets(offsets, this, keepOffset: reason == StopReason.Killed);
        offsets = null;
    }

    private Vector3 PathAt(float progress)
    {
        if (progress <= 0f)
            return Vector3.Zero;
        if (progress >= 1f)
            return path[^1];
        var steps = progress * path.Length;
        var step = Math.Min((int)steps, path.Length - 1);
        var from = step == 0 ? Vector3.Zero : path[step - 1];
        var f = steps - step;
        // Smooth in and out between points: every point reached is a turning point of the motion.
        f = f * f * (3f - 2f * f);
        return from * (1f - f) + path[step] * f;
    }
}
