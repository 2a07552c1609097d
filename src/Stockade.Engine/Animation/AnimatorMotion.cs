using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Animation;

/// <summary>
/// One procedural motion of an <see cref="Animator"/>, authored as data. Each kind reads only the
/// fields it needs (see <see cref="MotionKind"/>). Offsets are in the rest pose's own axes;
/// rotations are turns in the object's own axes after its rest rotation.
/// </summary>
public sealed class AnimatorMotion
{
    [Authored] private MotionKind kind;

    /// <summary>The bool, float or trigger that drives the motion (none for a spin).</summary>
    [Authored] private string parameter = "";

    /// <summary>A lean's sideways float (+1 leans right).</summary>
    [Authored] private string sideParameter = "";

    /// <summary>Position offset at full strength (a bob's top, a pose's or a fall's place).</summary>
    [Authored] private Vector3 offset;

    /// <summary>Turn at full strength, authored as Euler degrees (a run's lean, a swing's reach, a fall's tip-over).</summary>
    [Authored] private Quaternion rotation = Quaternion.Identity;

    /// <summary>A lean's tilt in degrees at a parameter value of ±1.</summary>
    [Authored] private float angle = 10f;

    /// <summary>A bob's rises per second.</summary>
    [Authored, AtLeast(0)] private float frequency = 2f;

    /// <summary>A spin's degrees per second, about <see cref="axis"/>.</summary>
    [Authored] private float speed = 90f;

    [Authored] private Vector3 axis = Vector3.UnitY;

    /// <summary>Seconds a one-shot plays, or a fall takes to land.</summary>
    [Authored, Positive] private float duration = 0.5f;

    /// <summary>Seconds to blend in or out (a lean: to go from level to full tilt); 0 switches at once.</summary>
    [Authored, AtLeast(0)] private float fade = 0.1f;

    /// <summary>
    /// Strength over progress from 0 to 1: a one-shot's play, a fall's descent, one bob. Empty: the
    /// kind's own shape (a one-shot rises and settles as a half sine, a fall accelerates, a bob
    /// rises and falls as a smooth wave).
    /// </summary>
    [Authored] private Curve curve = Curve.Empty;

    public MotionKind Kind => kind;
    public string Parameter => parameter;
    public string SideParameter => sideParameter;
    public Vector3 Offset => offset;
    public Quaternion Rotation => rotation;
    public float Angle => angle;
    public float Frequency => frequency;
    public float Speed => speed;
    public Vector3 Axis => axis;
    public float Duration => duration;
    public float Fade => fade;
    public Curve Curve => curve;
}
