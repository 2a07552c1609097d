namespace Stockade.Engine.Tweening;

/// <summary>The easing curves: each maps progress 0..1 to 0..1 (the back curves leave that range on the way).</summary>
public static class Easing
{
    /// <summary>
    /// A quadratic slow-down: it reads as a natural stop for moves and scales, where a linear
    /// default would look mechanical and a back or bounce curve would surprise.
    /// </summary>
    public const Ease Default = Ease.OutQuad;

    // How far the back curves go past their ends: about 10 % of the distance.
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutExpo:
                // 2^(-10 t) never quite reaches zero, so the end is pinned.
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InBack:
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            }
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>Four parabolic arcs, each lower than the last, the first rising from 0 to 1.</summary>
    private static float OutBounce(float t)
    {
        const float stretch = 7.5625f;
        const float span = 2.75f;
        if (t < 1f / span)
            return stretch * t * t;
        if (t < 2f / span)
        {
            t -= 1.5f / span;
            return stretch * t * t + 0.75f;
        }
        if (t < 2.5f / span)
        {
            t -= 2.25f / span;
            return stretch * t * t + 0.9375f;
        }
        t -= 2.625f / span;
        return stretch * t * t + 0.984375f;
    }
}
