using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

/// <summary>
/// A place the main camera can be put: its own transform is the pose. Following a target, it keeps
/// <c>offset</c> (in world axes, so the view does not turn with the target) from it, eased by
/// <c>followSmoothing</c>, and either keeps its own authored rotation or turns to look at the
/// target. The <see cref="CameraBrain"/> on the main camera moves the live one (the active one of
/// highest <see cref="Priority"/>) after everything else has moved, then copies its pose and its
/// <see cref="Noise"/>. A <see cref="CameraNoise"/> on the same object is its shake.
/// </summary>
public sealed class VirtualCamera : Component
{
    [Authored] private Transform? follow;
    [Authored] private Vector3 offset = new(0, 20, -16);
    [Authored] private bool lookAtTarget;

    /// <summary>Seconds to close about two thirds of the distance to the followed point; 0 follows rigidly.</summary>
    [Authored, AtLeast(0)] private float followSmoothing;

    [Authored] private int priority;

    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    public bool LookAtTarget
    {
        get => lookAtTarget;
        set => lookAtTarget = value;
    }

    public float FollowSmoothing
    {
        get => followSmoothing;
        set => followSmoothing = value;
    }

    /// <summary>Of the active virtual cameras, the one with the highest priority is live; on a tie, the one enabled last.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>The shake channel on this object, or null when it has none.</summary>
    public CameraNoise? Noise => GetComponent<CameraNoise>();

    protected internal override void OnEnabled()
    {
        // Enabled at run time (or after the brains at load): tell them. Brains enabled later find
        // this camera themselves, and each brain drops cameras that have stopped.
        foreach (var brain in Scene.FindAll<CameraBrain>())
        {
            if (brain.IsActiveAndEnabled)
                brain.Add(this);
        }
    }

    /// <summary>
    /// Moves to the followed point; <paramref name="snap"/> skips the easing (the camera has just
    /// become live, so it must not glide in from wherever it was left).
    /// </summary>
    internal void MoveToTarget(float deltaTime, bool snap)
    {
        if (!follow.IsAlive())
            return;
        var targetPosition = follow.Position;
        var goal = targetPosition + offset;
        var position = snap || followSmoothing <= 0f
            ? goal
            : Vector3.Lerp(Transform.Position, goal, 1f - MathF.Exp(-deltaTime / followSmoothing));
        if (lookAtTarget)
            Transform.SetPositionAndRotation(position, Rotation.LookRotation(targetPosition - position, VectorMath.Up));
        else
            Transform.Position = position;
    }
}
