using Stockade.Engine.Animation;
using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Rendering;
using Stockade.Game.Counters;
using Stockade.Game.Player;
using Stockade.Game.Shots;

namespace Stockade.Game.Combat;

/// <summary>
/// A turret that fires bullets. The player's tower takes ammunition drops from the character and
/// fires one bullet per unit at the walking enemy in its radius that is nearest the end of its
/// path; an enemy tower needs no ammunition and fires at the character while it is in reach.
/// </summary>
public sealed class GunTower : Storable
{
    [Authored] private bool isPlayerTarget;
    [Authored, Range(0, AuthoredLimits.MaxCount)] private int ammoCapacity = 10;
    [Authored, AtLeast(0)] private float damage = 10f;
    [Authored, AtLeast(0)] private float attackRate = 0.8f;
    [Authored] private Tower tower;
    [Authored] private Template<Bullet> bulletPrefab;
    [Authored] private Transform firePlace;
    [Authored] private LayerMask enemyMask;
    [Authored] private ParticleEffect? fireParticle;
    [Authored] private Animator[] animators = [];
    [Authored] private bool isIgnoreSlowed;
    [Authored] private DropInfo? ammoDropInfo;
    [Authored] private SceneObject? ammoInputVisualObject;
    [Authored] private StoreUIElement? storeUIElement;
    [Authored] private Transform? ammoCanvas;

    [Inject] private PlayerMoveController player;
    [Inject] private GameSounds sounds;

    private readonly Collider?[] attackCheck = new Collider?[10];
    private WalkableEnemy? target;
    private float lastShotTime;
    private int currentAmmoCount;
    private Camera? camera;

    /// <summary>Made once: the tower subscribes to the death of every enemy it aims at.</summary>
    private readonly Action<IDamagable> targetDied;

    public GunTower() => targetDied = OnTargetDead;

    public int CurrentAmmoCount => currentAmmoCount;

    public int AmmoCapacity => ammoCapacity;

    /// <summary>The enemy being fired at; null while there is none.</summary>
    public WalkableEnemy? Target => target.IsAlive() ? target : null;

    public bool IsPlayerTarget => isPlayerTarget;

    /// <summary>The kind of drop it fires; null for a tower that needs none.</summary>
    public DropInfo? AmmoKind => ammoDropInfo;

    public override int NeedDropCount(DropInfo dropInfo) =>
        !isPlayerTarget && ammoDropInfo is not null && ReferenceEquals(dropInfo, ammoDropInfo) ? ammoCapacity - currentAmmoCount : 0;

    /// <summary>One unit of ammunition arrived.</summary>
    public override void AddToStore(DropInfo dropInfo)
    {
        currentAmmoCount++;
        RefreshCounter();
        if (currentAmmoCount == ammoCapacity)
            ammoInputVisualObject?.SetActive(false);
    }

    protected override void OnStart()
    {
        camera = Camera.Main(Scene);
        currentAmmoCount = ammoCapacity;
        ammoInputVisualObject?.SetActive(false);
        RefreshCounter();
        if (isPlayerTarget)
            storeUIElement?.SceneObject.SetActive(false);
    }

    protected override void Tick()
    {
        if (camera is null || ammoCanvas is null)
            return;
        ammoCanvas.FaceAlong(camera);
    }

    protected override void PhysicsTick()
    {
        if (!isPlayerTarget)
        {
            EnemyTargetAction();
            return;
        }
        if (!(Vector3.Distance(player.Transform.Position, Transform.Position) < tower.Radius) || !player.IsCanMove)
            return;
        tower.RotateToTarget(player.Transform.Position, true);
        if (Clock.Time > lastShotTime + attackRate)
            Shoot(player);
    }

    private void EnemyTargetAction()
    {
        if (target is not null)
        {
            if (!target.IsAlive() || target.IsDead)
            {
                target = null;
            }
            else if (Vector3.Distance(target.Transform.Position, Transform.Position) < tower.Radius)
            {
                if (isIgnoreSlowed && target.IsSlowed)
                {
                    target = null;
                    return;
                }
                tower.RotateToTarget(target.Transform.Position, true);
                if (Clock.Time > lastShotTime + attackRate && currentAmmoCount > 0)
                {
                    Shoot(target);
                    currentAmmoCount--;
                    ammoInputVisualObject?.SetActive(true);
                    RefreshCounter();
                }
            }
            else
            {
                target = null;
            }
        }

        // A tower that still has its target (out of ammunition, or waiting to fire again) has nothing to look for.
        if (target is not null || Clock.Time < lastShotTime + attackRate)
            return;
        var found = Scene.Physics.OverlapSphere(Transform.Position, tower.Radius, attackCheck, enemyMask);
        if (found == 0)
            return;
        // Above every real distance, so that an enemy without a path (one standing at the base it
        // strikes) can still be chosen; ties keep the one found first.
        WalkableEnemy? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < found; i++)
        {
            if (attackCheck[i]?.GetComponent<WalkableEnemy>() is not { IsDead: false } enemy || (isIgnoreSlowed && enemy.IsSlowed))
                continue;
            var remaining = enemy.RemainingDistance;
            if (bestDistance > remaining)
            {
                bestDistance = remaining;
                best = enemy;
            }
        }
        if (best is null)
            return;
        target = best;
        // Subscribed once however often the tower aims at it again: the death clears the aim all the same.
        if (!best.HasDeathHandler(targetDied))
            best.OnDead += targetDied;
    }

    private void Shoot(IDamagable at)
    {
        // The towers that fire into the crowd of a wave take their shots from the pool; a tower
        // aimed at the character fires at one target at its own pace, and its shots are made plainly.
        var bullet = isPlayerTarget
            ? Scene.Create(bulletPrefab, firePlace.Position, Quaternion.Identity)
            : Scene.CreatePooled(bulletPrefab, firePlace.Position, Quaternion.Identity);
        bullet.SetTarget(at, damage);
        sounds.Play(GameSounds.Shot);
        tower.SetKickback();
        fireParticle?.Play();
        lastShotTime = Clock.Time;
        foreach (var animator in animators)
            animator.SetTrigger("Attack");
    }

    /// <summary>Any enemy the tower ever aimed at dying clears its aim; the next search picks again.</summary>
    private void OnTargetDead(IDamagable damagable)
    {
        damagable.OnDead -= targetDied;
        target = null;
    }

    private void RefreshCounter()
    {
        if (storeUIElement is not null && ammoDropInfo is not null)
            storeUIElement.Fill(ammoDropInfo, currentAmmoCount, ammoCapacity);
    }
}
