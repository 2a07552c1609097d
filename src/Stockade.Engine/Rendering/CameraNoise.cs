using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

/// <summary>
/// The shake of a <see cref="VirtualCamera"/>, on the same object: a smooth, repeatable wobble of
/// the view's position and angles. Each of the six axes is a sum of three sines whose frequencies
/// and phases come from <c>seed</c>, so the axes never move in step and a seed always shakes the
/// same way. The game turns it up with <see cref="AmplitudeGain"/> (0: perfectly still) and can
/// speed it up with <see cref="FrequencyGain"/>.
/// </summary>
public sealed class CameraNoise : Component
{
    // The weights add up to 1, so every axis stays within [-1, 1] before the amplitude.
    private const float FirstWeight = 0.5f;
    private const float SecondWeight = 0.3f;
    private const float ThirdWeight = 0.2f;

    /// <summary>World units the view moves at most along each of its axes at gain 1.</summary>
    [Authored, AtLeast(0)] private float amplitude = 0.3f;

    /// <summary>Degrees the view turns at most about each of its axes at gain 1.</summary>
    [Authored, AtLeast(0)] private float angleAmplitude = 0.5f;

    /// <summary>Cycles per second of the slowest sine at frequency gain 1; the others run about 2 and 4.5 times faster.</summary>
    [Authored, AtLeast(0)] private float frequency = 2f;

    [Authored] private int seed;
    [Authored, AtLeast(0)] private float amplitudeGain;
    [Authored, AtLeast(0)] private float frequencyGain = 1f;

    // Cycles of the base frequency so far. Integrating (rather than multiplying the clock by the
    // frequency) keeps the shake smooth when the frequency gain changes; a double keeps it smooth
    // over a long session.
    private double phase;

    /// <summary>Scales the authored amplitudes; 0 (the default) is no shake at all.</summary>
    public float AmplitudeGain
    {
        get => amplitudeGain;
        set => amplitudeGain = value;
    }

    /// <summary>Scales the authored frequency.</summary>
    public float FrequencyGain
    {
        get => frequencyGain;
        set => frequencyGain = value;
    }

    public float Amplitude => amplitude;

    public float AngleAmplitude => angleAmplitude;

    public float Frequency => frequency;

    public int Seed => seed;

    /// <summary>True when the noise moves nothing, so the view is exactly the unshaken one.</summary>
    public bool IsStill => amplitudeGain == 0f || (amplitude == 0f && angleAmplitude == 0f);

    /// <summary>The position offset now, in the view's own axes (right, up, forward).</summary>
    public Vector3 PositionOffset
    {
        get
        {
            var scale = amplitude * amplitudeGain;
            return scale == 0f ? Vector3.Zero : scale * new Vector3(Axis(0), Axis(1), Axis(2));
        }
    }

    /// <summary>The turn now, applied in the view's own axes after its pose rotation.</summary>
    public Quaternion RotationOffset
    {
        get
        {
            var scale = angleAmplitude * amplitudeGain;
            return scale == 0f
                ? Quaternion.Identity
                : Rotation.Euler(scale * Axis(3), scale * Axis(4), scale * Axis(5));
        }
    }

    /// <summary>Moves the noise on by <paramref name="seconds"/> of game time (the brain does this for the live camera).</summary>
    internal void Advance(float seconds) => phase += seconds * (double)frequency * frequencyGain;

    /// <summary>One axis of the noise, in [-1, 1].</summary>
    private float Axis(int axis) =>
        FirstWeight * Wave(axis, 0, 1.0) + SecondWeight * Wave(axis, 1, 2.1) + ThirdWeight * Wave(axis, 2, 4.5);

    private float Wave(int axis, int term, double ratio)
    {
        // Each axis gets its own detuning of the ratios (±25 %) and its own phases.
        var detuned = ratio * (0.75 + 0.5 * Hash01(axis, term, 0));
        return (float)Math.Sin(Math.Tau * (detuned * phase + Hash01(axis, term, 1)));
    }

    /// <summary>A number in [0, 1) fixed by the seed, the axis, the term and which of its two draws.</summary>
    private double Hash01(int axis, int term, int draw)
    {
        var h = unchecked((uint)seed * 0x9E3779B1u ^ (uint)(axis * 8 + term * 2 + draw + 1) * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) / 16777216.0;
    }
}
