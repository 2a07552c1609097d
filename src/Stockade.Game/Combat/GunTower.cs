using Stockade.Engine.Animation;
using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Rendering;
using Stockade.Game.Counters;
using Stockade.Game.Player;
using Stockade.Game.Shots;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>
/// A turret that fires bullets: one of two kinds, chosen by <c>isPlayerTarget</c> when it is made.
/// The player's tower (<see cref="AmmoTurret"/>) takes ammunition drops from the character and
/// fires one bullet per unit at the walking enemy in its radius that is nearest the end of its
/// path; an enemy tower (<see cref="CharacterTurret"/>) needs no ammunition and fires at the
/// character while it is in reach.
/// </summary>
public sealed partial class GunTower : Storable, IGunTower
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
    [Inject] private IBattle battle;

    private readonly Collider?[] attackCheck = new Collider?[10];
    private WalkableEnemy? target;
    private float lastShotTime;
    private int currentAmmoCount;
    private Camera? camera;
    private Turret turret = null!;

    /// <summary>Made once: the tower subscribes to the death of every enemy it aims at.</summary>
    private readonly Action<IDamagable> targetDied;

    public GunTower() => targetDied = OnTargetDead;

    /// <summary>The enemy being fired at; null while there is none.</summary>
    public WalkableEnemy? Target => target.IsAlive() ? target : null;

    public bool IsPlayerTarget => isPlayerTarget;

    bool IGunTower.FiresAtCharacter => isPlayerTarget;

    /// <summary>The kind of drop it fires; null for a tower that needs none.</summary>
    IDropKind? IGunTower.AmmoKind => ammoDropInfo;

    int IGunTower.Ammo => currentAmmoCount;

    int IGunTower.AmmoCapacity => ammoCapacity;

    IVolume? IGunTower.Volume => ColliderVolume.FirstTriggerOn(this);

    public override int NeedDropCount(DropInfo dropInfo) => turret.NeedDropCount(dropInfo);

    /// <summary>One unit of ammunition arrived.</summary>
    public override void AddToStore(DropInfo dropInfo)
    {
        currentAmmoCount++;
        RefreshCounter();
        if (currentAmmoCount == ammoCapacity)
            ammoInputVisualObject?.SetActive(false);
    }

    protected override void OnCreate()
    {
        turret = isPlayerTarget ? new CharacterTurret(this) : new AmmoTurret(this);
        battle.Station(this);
    }

    protected override void OnStart()
    {
        camera = Camera.Main(Scene);
        currentAmmoCount = ammoCapacity;
        ammoInputVisualObject?.SetActive(false);
        RefreshCounter();
        turret.Start();
    }

    protected override void Tick()
    {
        if (camera is null || ammoCanvas is null)
            return;
        ammoCanvas.FaceAlong(camera);
    }

    protected override void PhysicsTick() => turret.PhysicsStep();

    /// <summary>One shot at <paramref name="at"/>, from the pool or made plainly.</summary>
    private void Shoot(IDamagable at, bool pooled)
    {
        var bullet = pooled
            ? Scene.CreatePooled(bulletPrefab, firePlace.Position, Quaternion.Identity)
            : Scene.Create(bulletPrefab, firePlace.Position, Quaternion.Identity);
        bullet.SetTarget(at, damage);
        sounds.Play(isPlayerTarget ? GameSounds.EnemyShot : GameSounds.Shot);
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

    /// <summary>What one kind of turret does with the tower's parts.</summary>
    private abstract class Turret(GunTower gun)
    {
        protected GunTower Gun { get; } = gun;

        public abstract int NeedDropCount(DropInfo dropInfo);

        public virtual void Start()
        {
        }

        public abstract void PhysicsStep();
    }
}
