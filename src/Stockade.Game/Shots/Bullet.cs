using Stockade.Engine.Effects;

namespace Stockade.Game.Shots;

/// <summary>
/// A shot that flies to one target, follows it and hurts it on arrival; it cannot miss. A bullet
/// whose target dies or disappears vanishes without effect.
/// </summary>
public class Bullet : TickedObject
{
    [Authored, Positive] private float distanceToDamage = 0.3f;
    [Authored, Positive] private float moveSpeed = 20f;
    [Authored] private Template<ParticleEffect>? particlesOnDamagePrefab;

    /// <summary>
    /// Height added per sixtieth of a second, read at the time since the shot (an arc; flat when
    /// empty). Curves are drawn for 60 frames a second; the rise is scaled by the frame's length,
    /// so that the arc is the same at any frame rate.
    /// </summary>
    [Authored] private Curve flyCurve = Curve.Empty;

    /// <summary>The frame rate a fly curve's heights are drawn for.</summary>
    public const float ArcFrameRate = 60f;

    protected IDamagable? target;
    protected float damage;
    private float flyTime;

    /// <summary>Made once: a shot subscribes to its target's death and leaves it again many times a second.</summary>
    private readonly Action<IDamagable> targetDied;

    public Bullet() => targetDied = OnTargetDead;

    public IDamagable? Target => target;

    public float Damage => damage;

    public void SetTarget(IDamagable newTarget, float damage)
    {
        target = newTarget;
        newTarget.OnDead += targetDied;
        this.damage = damage;
        flyTime = 0f;
    }

    /// <summary>The bullet's death handler: its target died before the hit.</summary>
    public void OnTargetDead(IDamagable unit) => Scene.Destroy(SceneObject);

    protected override void Tick()
    {
        if (target is null)
            return;
        if (!target.Transform.SceneObject.IsAlive() || target.IsDead)
        {
            // The target is gone, or dead and on its way out: there is nothing to hit any more.
            Scene.Destroy(SceneObject);
            return;
        }
        flyTime += Clock.DeltaTime;
        var position = Transform.Position;
        var toTarget = target.Transform.Position - position;
        var distance = toTarget.Length();
        if (distance < distanceToDamage)
        {
            Attack();
            return;
        }
        // A long frame must not carry the bullet past its target for ever: reaching it is a hit.
        var step = Clock.DeltaTime * moveSpeed;
        var moved = position + VectorMath.Normalized(toTarget) * MathF.Min(step, distance) +
                    VectorMath.Up * (flyCurve.Evaluate(flyTime) * Clock.DeltaTime * ArcFrameRate);
        Transform.Position = moved;
        if (!VectorMath.IsZero(toTarget))
            Transform.LookAt(moved + toTarget, VectorMath.Up);
        if (step >= distance)
            Attack();
    }

    /// <summary>The hit: the damage, the effect where it lands, and the bullet is gone.</summary>
    protected virtual void Attack()
    {
        var hit = target!;
        hit.OnDead -= targetDied;
        hit.AddDamage(damage);
        if (particlesOnDamagePrefab is { } effect)
            Scene.PlayPooledEffect(effect, Transform.Position, Quaternion.Identity);
        Scene.Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        target?.OnDead -= targetDied;
    }
}
