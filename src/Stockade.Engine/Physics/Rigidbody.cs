using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Physics;

/// <summary>
/// A rigid body: dynamic (moved by gravity and contacts; its object follows it) or kinematic (moved
/// only by <see cref="MovePosition"/> and <see cref="MoveRotation"/>, pushing dynamic bodies; static
/// shapes and other kinematic bodies block those moves). Its shapes are the colliders on its object
/// and on children that have no body of their own. Moving its object's transform directly teleports it,
/// but for a kinematic body on a navigation agent: the agent's moves carry it.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The heaviest body content may make: far heavier ones make contacts with light drops unstable.</summary>
    public const double MaxMass = 1_000_000;

    [Authored] private bool isKinematic;
    [Authored, Positive(Max = MaxMass)] private float mass = 1f;
    [Authored] private bool useGravity = true;
    [Authored, Range(0, 1)] private float linearDamping = 0.002f;
    [Authored, Range(0, 1)] private float angularDamping = 0.005f;
    [Authored, AtLeast(0)] private float friction = 0.5f;
    [Authored, Range(0, 1)] private float bounciness;
    [Authored] private bool freezeRotation;

    /// <summary>A kinematic body is moved only by code; a dynamic one by the simulation.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            Registration?.World.ApplyMotionType(Registration);
        }
    }

    public float Mass => mass;

    public bool UseGravity => useGravity;

    public float LinearDamping => linearDamping;

    public float AngularDamping => angularDamping;

    public float Friction => friction;

    public float Bounciness => bounciness;

    /// <summary>The body never turns from contacts (a character that must stay upright).</summary>
    public bool FreezeRotation => freezeRotation;

    /// <summary>The body's position; its object's while the body is not in the world.</summary>
    public Vector3 Position => Registration is { } r ? (Vector3)r.Body.Position : Transform.Position;

    public Quaternion Rotation => Registration is { } r ? (Quaternion)r.Body.Orientation : Transform.Rotation;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Registration is { } r ? (Vector3)r.Body.Velocity : Vector3.Zero;
        set
        {
            if (Registration is { } r)
                r.Body.Velocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Registration is { } r ? (Vector3)r.Body.AngularVelocity : Vector3.Zero;
        set
        {
            if (Registration is { } r)
                r.Body.AngularVelocity = value;
        }
    }

    /// <summary>A sleeping body is at rest and costs almost nothing until something wakes it.</summary>
    public bool IsSleeping => Registration is { } r && !r.Body.IsActive;

    internal BodyRegistration? Registration { get; set; }

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step. A kinematic body stops
    /// short of static and kinematic shapes in the way (sliding along them) and pushes dynamic ones.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Registration is { } r)
            r.World.MovePosition(r, position);
        else
            Transform.Position = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Registration is { } r)
            r.World.MoveRotation(r, rotation);
        else
            Transform.Rotation = rotation;
    }

    /// <summary>
    /// Its object has been put where a kinematic body is to be after the next step: the step carries
    /// it there by velocity, unswept, instead of jumping it (see <see cref="PhysicsWorld.FollowObject"/>).
    /// </summary>
    internal void FollowObject() => Registration?.World.FollowObject(Registration);

    public void WakeUp() => Registration?.Body.SetActivationState(true);

    protected internal override void OnEnabled() => Scene.Physics.Add(this);

    protected internal override void OnDisabled() => Scene.Physics.Remove(this);
}
