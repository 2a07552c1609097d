namespace Stockade.Engine.Tweening;

/// <summary>
/// Moves only a transform's height (world or local Y), reading the other two coordinates each frame
/// so that a move along them by something else carries on.
/// </summary>
internal sealed class HeightTween(TweenRunner runner, Transform transform, bool world, float value, float duration)
    : ValueTween(runner, duration)
{
    private float start;
    private float end;

    public override object Target => transform;

    private protected override SceneObject Owner => transform.SceneObject;

    private protected override void Begin()
    {
        start = world ? transform.Position.Y : transform.LocalPosition.Y;
        end = IsRelative ? start + value : value;
    }

    private protected override void Apply(float eased)
    {
        var y = Lerp(start, end, eased);
        if (world)
        {
            var p = transform.Position;
            transform.Position = p with { Y = y };
        }
        else
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = p with { Y = y };
        }
    }
}
