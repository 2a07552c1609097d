namespace Stockade.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration (see <see cref="Easing"/>).</summary>
public enum Ease
{
    /// <summary>Steady speed.</summary>
    Linear,

    /// <summary>Starts fast and slows down gently; what a tween uses unless told otherwise.</summary>
    OutQuad,

    /// <summary>Starts very slowly and speeds up hard (fourth power).</summary>
    InQuart,

    /// <summary>Covers almost all the way at once, then creeps up to the end.</summary>
    OutExpo,

    /// <summary>Pulls back below the start before going to the end.</summary>
    InBack,

    /// <summary>Overshoots the end and settles back onto it.</summary>
    OutBack,

    /// <summary>Reaches the end and bounces on it a few times, like something dropped.</summary>
    OutBounce,
}
