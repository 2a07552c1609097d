using System.Numerics;
using Stockade.Engine.Physics;
using Stockade.Engine.Tweening;
using Stockade.Reading;

namespace Stockade.Game.Resources;

/// <summary>
/// One physical drop in the level. It lies loose with its physics until something claims it; then
/// it rises a little and flies straight to its claimant, which counts it on arrival. A processing
/// building can freeze it onto a stack place and release it again.
/// </summary>
public sealed class DropObject : Drop, IDrop
{
    [Authored, AtLeast(0)] private float removeDistance = 0.3f;
    [Authored, Positive] private float moveSpeed = 12f;
    [Authored] private Collider collider;
    [Authored] private Rigidbody rigidbody;
    [Authored, AtLeast(0)] private float timeToUp = 0.25f;
    [Authored] private float deltaYOnBuildTarget = 1.5f;
    [Authored] private float deltaYOnPlayerTarget = 1f;
    [Authored, AtLeast(0)] private float freezeFlyTime = 0.4f;

    /// <summary>How far below the place it came to life a loose drop may fall before it is put back.</summary>
    public const float FallLimit = 10f;

    /// <summary>How high above that place the ray that finds the surface again starts.</summary>
    private const float SurfaceSearchHeight = 20f;

    private Storable? targetPlayer;
    private Vector3 restPlace;
    private bool hasRestPlace;
    private Storable? claimant;
    private bool isFreeze;
    private bool isInert;
    private Sequence? freezeSequence;
    private IDropOwner? owner;

    // The rise's end hands the drop to its claimant: one callback for the drop's life, not one made
    // for each claim (the character claims every drop it passes).
    private Action? risen;

    public override void SetTarget(Storable newTarget, bool isBuild)
    {
        if (isFreeze || isInert)
            return;
        RemovePhysics();
        Transform.KillTweens();
        freezeSequence?.Kill();
        claimant = newTarget;
        targetPlayer = null;
        Transform.TweenHeight(isBuild ? deltaYOnBuildTarget : deltaYOnPlayerTarget, timeToUp)
            .SetRelative()
            .SetEase(Ease.OutQuad)
            .OnComplete(risen ??= Risen);
    }

    /// <summary>Puts the drop on a stack place: it grows from nothing at <paramref name="startPos"/> and moves to <paramref name="pos"/>.</summary>
    public void Freeze(Vector3 startPos, Vector3 pos)
    {
        isFreeze = true;
        RemovePhysics();
        var scale = Transform.LocalScale;
        Transform.Position = startPos;
        Transform.LocalScale = Vector3.Zero;
        freezeSequence = Scene.Tweens.CreateSequence()
            .Append(Transform.TweenLocalScale(scale, 0.3f).SetEase(Ease.OutBack))
            .Append(Transform.TweenPosition(pos, freezeFlyTime).SetEase(Ease.OutBack));
    }

    /// <summary>
    /// Releases a frozen drop: it falls and lies loose until it is picked up. <paramref name="stillCountedBy"/>
    /// goes on counting it as its own until it arrives somewhere, and hears when it does.
    /// </summary>
    public void UnFreeze(IDropOwner? stillCountedBy = null)
    {
        owner = stillCountedBy;
        isFreeze = false;
        ReturnPhysics();
        Transform.KillTweens();
        freezeSequence?.Kill();
    }

    /// <summary>
    /// Makes the drop a picture only, for the stack on the character's back: no body, no shape, no
    /// shadow, and nothing can claim it. Otherwise the character's own pick-up would claim the
    /// drops it carries and they would multiply without end.
    /// </summary>
    public void MakeInert()
    {
        isInert = true;
        collider.Enabled = false;
        rigidbody.Enabled = false;
        if (GetComponent<Engine.Rendering.BlobShadow>() is { } shadow)
            shadow.Enabled = false;
    }

    /// <summary>Who still counts the drop as its own until it arrives; null for most drops.</summary>
    public IDropOwner? Owner => owner;

    IDropKind IDrop.Kind => dropInfo;

    DropPhase IDrop.Phase => isInert ? DropPhase.Inert
        : isFreeze ? DropPhase.Frozen
        : targetPlayer.IsAlive() ? DropPhase.Flying
        : claimant.IsAlive() ? DropPhase.Rising
        : DropPhase.Loose;

    /// <summary>The drop is rising or flying to <paramref name="target"/> (also when the target is being taken down with the scene).</summary>
    bool IDrop.IsOnItsWayTo(IDropTarget target) => ReferenceEquals(claimant, target);

    string IPart.Path => Transform.HierarchyPath();

    Vector3 IPart.Position => Transform.Position;

    bool IPart.IsAlive => this.IsAlive();

    protected override void Tick()
    {
        if (targetPlayer is null)
        {
            KeepAboveTheWorld();
            return;
        }
        if (!targetPlayer.IsAlive())
        {
            // Its claimant is gone: it falls back to the ground and can be picked up again.
            targetPlayer = null;
            claimant = null;
            ReturnPhysics();
            return;
        }
        var position = Transform.Position;
        var target = targetPlayer.Transform.Position;
        var distance = Vector3.Distance(target, position);
        if (distance <= removeDistance)
        {
            Deliver(targetPlayer);
            return;
        }
        // Never farther than the target: a long frame must not carry the drop past it for ever.
        var step = MathF.Min(Clock.DeltaTime * moveSpeed, distance);
        Transform.Position = position + VectorMath.Normalized(target - position) * step;
    }

    /// <summary>
    /// A drop made where two shapes overlap (a node's foot in thin ground) can be pushed through
    /// the floor and would fall for ever, out of everyone's reach: it is put back on top of what
    /// stands at the place it came to life.
    /// </summary>
    private void KeepAboveTheWorld()
    {
        if (isFreeze || isInert || claimant is not null)
            return;
        var position = Transform.Position;
        if (!hasRestPlace)
        {
            restPlace = position;
            hasRestPlace = true;
            return;
        }
        if (position.Y > restPlace.Y - FallLimit)
            return;
        var mask = new LayerMask(Scene.Physics.DefaultRaycastLayers.Bits & ~(1 << SceneObject.Layer));
        var from = restPlace + VectorMath.Up * SurfaceSearchHeight;
        var landing = Scene.Physics.Raycast(from, VectorMath.Down, SurfaceSearchHeight * 2, out var top, mask, includeTriggers: false)
            ? top.Point + VectorMath.Up * 0.5f
            : restPlace + VectorMath.Up * 0.5f;
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.AngularVelocity = Vector3.Zero;
        Transform.Position = landing;
        restPlace = landing;
    }

    /// <summary>Risen: it flies to whoever claimed it last (a later claim kills the rise of an earlier one).</summary>
    private void Risen() => targetPlayer = claimant;

    private void Deliver(Storable receiver)
    {
        targetPlayer = null;
        claimant = null;
        var releasedBy = owner;
        owner = null;
        // Stored where it arrives and let go of by whoever still counted it, in the same frame.
        receiver.Receive(dropInfo);
        releasedBy?.Arrived(this);
        Scene.Destroy(SceneObject);
    }

    private void RemovePhysics()
    {
        rigidbody.IsKinematic = true;
        collider.Enabled = false;
    }

    private void ReturnPhysics()
    {
        // Loose again from here: this is the place to come back to if it falls through.
        hasRestPlace = false;
        rigidbody.IsKinematic = false;
        collider.Enabled = true;
        rigidbody.WakeUp();
    }
}
