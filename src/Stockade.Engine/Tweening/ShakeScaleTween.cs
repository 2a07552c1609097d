using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Tweening;

/// <summary>
/// Shakes the scale by random offsets of length <c>strength</c>, <c>vibrato</c> of them per second
/// (at least two points in all, the last back at the start). Each offset points up to
/// <c>randomness</c> degrees away from the one before (180: anywhere). With fade-out the offsets
/// shrink in a straight line to nothing. The directions come from the engine's seeded random source
/// when the shake begins, so a run repeats for a seed.
/// </summary>
internal sealed class ShakeScaleTween : ScaleOffsetTween
{
    private float strength;
    private float randomness;
    private bool fadeOut;

    public ShakeScaleTween(TweenRunner runner, Transform transform, float duration, float strength, int vibrato, float randomness,
        bool fadeOut) : base(runner, transform, Points(duration, vibrato), duration) =>
        Shape(strength, randomness, fadeOut);

    /// <summary>Made for a caller that keeps nothing of it: once it has ended, its runner uses it for a later shake.</summary>
    internal bool Forgotten { get; init; }

    /// <summary>An ended forgotten shake, made again as a new one with these values.</summary>
    internal void Reuse(Transform transform, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        Retarget(transform, Points(duration, vibrato), duration);
        Shape(strength, randomness, fadeOut);
        Rearm();
    }

    private void Shape(float strength, float randomness, bool fadeOut)
    {
        this.strength = strength;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
    }

    private protected override void FillPath(Vector3[] points)
    {
        var random = Runner.Scene.Engine.Random;
        var shaking = points.Length - 1;
        var direction = RandomDirection(random);
        for (var i = 0; i < shaking; i++)
        {
            if (i > 0)
                direction = Turn(direction, random.Range(0f, randomness), random);
            var fade = fadeOut ? (shaking - i) / (float)shaking : 1f;
            points[i] = direction * (strength * fade);
        }
        points[^1] = Vector3.Zero;
    }

    private static int Points(float duration, int vibrato)
    {
        if (vibrato < 0)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato is shakes per second: zero or more.");
        // The duration is checked by the base; here it only has to give a count.
        return Math.Max(2, (int)MathF.Round(vibrato * (float.IsFinite(duration) ? MathF.Max(duration, 0f) : 0f)));
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        var direction = VectorMath.Normalized(random.InsideUnitSphere());
        return direction == Vector3.Zero ? VectorMath.Up : direction;
    }

    /// <summary>Turns a unit vector by <paramref name="degrees"/> about a random axis square to it.</summary>
    private static Vector3 Turn(Vector3 direction, float degrees, GameRandom random)
    {
        var axis = VectorMath.Normalized(Vector3.Cross(direction, RandomDirection(random)));
        if (axis == Vector3.Zero)
            axis = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? VectorMath.Up : VectorMath.Right));
        var turned = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, degrees * Rotation.DegreesToRadians));
        return Vector3.Normalize(turned);
    }
}
