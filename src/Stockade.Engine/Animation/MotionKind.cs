namespace Stockade.Engine.Animation;

/// <summary>What an <see cref="AnimatorMotion"/> does and which parameter drives it.</summary>
public enum MotionKind
{
    /// <summary>While a bool is on: a rhythmic rise and fall by <c>offset</c>, leaning by <c>rotation</c> (a run).</summary>
    Bob,

    /// <summary>Tilts forward by the float <c>parameter</c> and sideways by the float <c>sideParameter</c>, <c>angle</c> degrees at ±1.</summary>
    Lean,

    /// <summary>While a bool is on: holds <c>offset</c> and <c>rotation</c> (an aim).</summary>
    Pose,

    /// <summary>When a trigger is set: plays once over <c>duration</c> seconds and takes the trigger (a swing, a pop).</summary>
    OneShot,

    /// <summary>While a bool is on: falls into <c>offset</c> and <c>rotation</c> over <c>duration</c>; every other motion is held off.</summary>
    Fall,

    /// <summary>Always: turns about <c>axis</c> at <c>speed</c> degrees a second.</summary>
    Spin,
}
