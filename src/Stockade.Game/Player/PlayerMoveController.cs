using System.Collections;
using Stockade.Engine.Animation;
using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Game.Counters;
using Stockade.Game.Resources;
using Stockade.Game.Save;
using Stockade.Game.Shots;

namespace Stockade.Game.Player;

/// <summary>
/// The one player character of a level. Each physics step it shoots at what is in reach, harvests
/// a resource node in front of it, draws loose drops to itself and walks with the joystick; it
/// carries drops (its store, counters and stack) and hands them over by standing still in a
/// volume that takes them; it has hit points, dies and comes back.
/// </summary>
public sealed partial class PlayerMoveController : Storable, IDamagable, ITriggerReceiver
{
    private const float GroundRayLength = 1000f;

    [Authored, AtLeast(0)] private float moveSpeed = 6f;
    [Authored, Positive] private float baseHp = 100f;
    [Authored, AtLeast(0)] private float hpPerLevelUpgrade = 20f;
    [Authored, AtLeast(0)] private float damage = 10f;
    [Authored, AtLeast(0)] private float damagePerLevelUpgrade = 5f;
    [Authored, AtLeast(0)] private float collectDistance = 1.6f;
    [Authored, AtLeast(0)] private float collectDelay = 0.6f;
    [Authored, AtLeast(0)] private float delayBeforeAttack = 0.25f;
    [Authored, AtLeast(0)] private float hpRecoverySpeed = 5f;
    [Authored, AtLeast(0)] private float hpRecoveryTime = 1f;
    [Authored, AtLeast(0)] private float collectDropRadius = 3f;
    [Authored, Range(0, 180)] private float attackAngle = 60f;
    [Authored, AtLeast(0)] private float attackDistance = 6f;
    [Authored, AtLeast(0)] private float attackDelay = 0.5f;
    [Authored] private bool isNeedStack;
    [Authored, Range(1, AuthoredLimits.MaxCount)] private Int2 gridSize = new(1, 1);
    [Authored] private float yOffset = 0.3f;
    [Authored] private float xOffset = 0.3f;
    [Authored] private float zOffset = 0.3f;
    [Authored, Range(0, AuthoredLimits.MaxCount)] private float dropLimit = 10f;
    [Authored, Range(0, AuthoredLimits.MaxCount)] private int stackPerDrop = 1;
    [Authored] private Joystick joystick;
    [Authored] private Rigidbody rigidbody;
    [Authored] private Animator animator;
    [Authored] private LayerMask collectableMask;
    [Authored] private LayerMask attackMask;
    [Authored] private Transform storeCanvasContainer;
    [Authored] private Template<StoreUIElement> storeElementPrefab;
    [Authored] private GameVaultManager gameVaultManager;
    [Authored] private Template<LootEffect> lootEffectPrefab;
    [Authored] private Slider hpBar;
    [Authored] private Transform canvasTransform;
    [Authored] private LayerMask dropMask;
    [Authored] private Transform stackContainer;
    [Authored, AtLeast(0)] private float playerRecoveryDelay = 3f;
    [Authored, AtLeast(0)] private float giveDropDelay = 0.5f;
    [Authored, AtLeast(0)] private float giveDropDelayStep = 0.1f;
    [Authored, AtLeast(0)] private float deltaDropCreate = 0.5f;
    [Authored] private Template<ParticleEffect>? collectDropParticlePrefab;
    [Authored] private Template<ParticleEffect>? enemyDamagePrefab;
    [Authored] private Template<ParticleEffect>? damageParticlePrefab;
    [Authored] private Template<ParticleEffect>? fireParticlePrefab;
    [Authored] private Transform fireParticlePlace;
    [Authored] private Template<Bullet> visualBulletPrefab;
    [Authored] private PlayerWeapon[] weapons = [];
    [Authored] private Transform attackRadiusTransform;
    [Authored] private Template<ParticleEffect>? retriveParticlePrefab;
    [Authored, AtLeast(0)] private float upgradeBounce = 0.3f;

    [Inject] private GameSave save;
    [Inject] private GameSounds sounds;
    [Inject] private IVibration vibration;

    // The three query buffers are made once and never cleared: later slots keep what earlier,
    // larger queries found, and the target choice looks at all of them.
    private readonly Collider?[] dropCheck = new Collider?[20];
    private readonly Collider?[] resourceCheck = new Collider?[10];
    private readonly Collider?[] attackCheck = new Collider?[10];

    /// <summary>The nodes a harvest began on in this physics step: a node with two shapes is harvested once.</summary>
    private readonly Resource?[] harvestedThisStep = new Resource?[10];

    private float lastCollectTime;
    private float lastAttackTime;
    private Camera? camera;
    private bool isAttack;
    private Vector3 startPosition;
    private RoutineHandle? resourceDelayCoroutine;
    private bool isInteracted;
    private LayerMask groundRayMask;

    /// <summary>Another part of the game has stopped the character (the shop); apart from death.</summary>
    private bool isStopped;

    /// <summary>The character accepts joystick input and may shoot: it is neither dead nor stopped.</summary>
    public bool IsCanMove => !isDead && !isStopped;

    public float Damage => upgradedDamage;

    /// <summary>The weapon on show.</summary>
    public PlayerWeaponType ShownWeapon { get; private set; } = PlayerWeaponType.Sword;

    /// <summary>A harvest hit is under way: no shots and no other harvest until it ends.</summary>
    public bool IsHarvesting => resourceDelayCoroutine is { IsRunning: true };

    /// <summary>Releases the joystick and holds the character where it is until <see cref="StartMove"/>.</summary>
    public void Stop()
    {
        joystick.Release();
        isStopped = true;
        animator.SetBool("IsRun", false);
    }

    /// <summary>When the character was last carried somewhere at once (a portal); never at first.</summary>
    public float LastTeleportTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Puts the character at <paramref name="position"/> at once, keeping its facing.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        LastTeleportTime = Clock.Time;
    }

    /// <summary>Lets the character move again after <see cref="Stop"/>; it does not bring a dead character back.</summary>
    public void StartMove() => isStopped = false;

    protected override void OnStart()
    {
        lootEffects.Clear();
        damageNumbers = GetComponent<DamageNumbers>();
        startScale = animator.Transform.LocalScale;
        storeElements.Clear();
        // Counters authored under the row only stand in for the real ones, made from the store.
        foreach (var child in storeCanvasContainer.Children.ToList())
            Scene.Destroy(child.SceneObject);
        LoadStore();
        camera = Camera.Main(Scene);
        ComputeUpgradedValues();
        attackRadiusTransform.LocalScale = Vector3.One * attackDistance;
        startStackScale = stackContainer.LocalScale;
        RefreshStoreCanvas();
        RefreshStack();
        RefreshHpBar();
        lastHpRecoveryTime = 0f;
        startPosition = Transform.Position;
        // The ground ray must not stop on the character's own shape.
        groundRayMask = new LayerMask(Scene.Physics.DefaultRaycastLayers.Bits & ~(1 << SceneObject.Layer));
        gameVaultManager.OnChangeGameState += OnChangeLevelState;
        Stop();
        StartMove();
    }

    protected override void Tick()
    {
        RegenerateHp();
        if (camera is not null)
        {
            canvasTransform.FaceAlong(camera);
        }
    }

    protected override void PhysicsTick()
    {
        var now = Clock.Time;
        var step = Clock.DeltaTime;
        if (camera is not null)
        {
            stackContainer.TurnWith(camera, VectorMath.Back, VectorMath.Up);
        }
        Attack(now, step);
        HarvestAndChooseWeapon(now);
        PickUpDrops();
        Move(step);
    }

    private void Attack(float now, float step)
    {
        var found = Scene.Physics.OverlapSphere(Transform.Position, attackDistance, attackCheck, attackMask);
        var target = found < 1 || IsHarvesting || !IsCanMove ? null : GetClosestTargetCollider();
        if (target is null)
        {
            animator.SetBool("IsFire", false);
            isAttack = false;
            return;
        }
        isAttack = true;
        TurnTowards(VectorMath.Normalized(target.Transform.Position - rigidbody.Position), step);
        animator.SetBool("IsFire", true);
        if (!(now > lastAttackTime + attackDelay))
            return;
        lastAttackTime = now;
        var damagable = target.GetComponent<IDamagable>()!;
        vibration.Vibrate(10);
        var bullet = Scene.CreatePooled(visualBulletPrefab, fireParticlePlace.Position, Quaternion.Identity);
        bullet.SetTarget(damagable, upgradedDamage);
        sounds.Play(GameSounds.Shot);
        if (fireParticlePrefab is { } fire)
            Scene.PlayPooledEffect(fire, fireParticlePlace);
        if (enemyDamagePrefab is { } hit)
            Scene.PlayPooledEffect(hit, damagable.Transform.Position, Quaternion.Identity);
    }

    private void HarvestAndChooseWeapon(float now)
    {
        var found = Scene.Physics.OverlapSphere(Transform.Position, collectDistance, resourceCheck, collectableMask);
        if (found < 1 || !(now > lastCollectTime + collectDelay))
        {
            if (!IsHarvesting)
                ShowWeapon(PlayerWeaponType.Sword);
            return;
        }
        if (IsHarvesting)
            return;
        if (isAttack)
        {
            ShowWeapon(PlayerWeaponType.Sword);
            return;
        }
        Array.Clear(harvestedThisStep);
        var started = 0;
        for (var i = 0; i < found; i++)
        {
            if (resourceCheck[i]?.GetComponent<Resource>() is not { } resource)
                continue;
            // The weapon is chosen before the node's state is looked at: the last node found decides it.
            ShowWeapon(resource.WeaponType);
            if (!resource.IsCanCollect || Array.IndexOf(harvestedThisStep, resource, 0, started) >= 0)
                continue;
            var direction = VectorMath.Normalized(VectorMath.WithY(resource.Transform.Position, Transform.Position.Y) - Transform.Position);
            // Not clamped: a dot product a hair past 1 gives no angle, which counts as outside.
            var angle = MathF.Acos(Vector3.Dot(direction, Transform.Forward)) * (180f / MathF.PI);
            if (!(angle < attackAngle))
                continue;
            animator.SetTrigger("Axe");
            lastCollectTime = now;
            harvestedThisStep[started++] = resource;
            resourceDelayCoroutine = StartRoutine(ResourceDelay(resource));
        }
    }

    private void Move(float step)
    {
        if (!IsCanMove)
            return;
        var input = new Vector3(joystick.Horizontal, 0, joystick.Vertical);
        if (VectorMath.IsZero(input))
        {
            if (CurrentTriggerStay is { } volume && !isInteracted)
            {
                isInteracted = true;
                TriggerInteract(volume);
            }
            animator.SetBool("IsRun", false);
            return;
        }
        var direction = VectorMath.Normalized(input);
        var newPosition = rigidbody.Position + direction * moveSpeed * step;
        // Off an edge or into a death zone the step is dropped: the ground must be there.
        if (!Scene.Physics.Raycast(newPosition, direction + VectorMath.Down, GroundRayLength, out var ground, groundRayMask) ||
            ground.Collider.SceneObject.CompareTag("Death"))
            return;
        rigidbody.MovePosition(newPosition);
        if (!isAttack)
        {
            TurnTowards(input, step);
            animator.SetFloat("Vertical", 1f);
            animator.SetFloat("Horizontal", 0f);
        }
        else
        {
            var target = GetClosestTargetCollider();
            var toTarget = target is null ? Vector3.Zero : VectorMath.Normalized(target.Transform.Position - rigidbody.Position);
            toTarget.Y = 0;
            var length = Vector3.Dot(toTarget, toTarget);
            var along = Vector3.Dot(input, toTarget);
            animator.SetFloat("Vertical", length < float.Epsilon ? 0f : along / length * toTarget.Z);
            animator.SetFloat("Horizontal", input.X - 2 * along * toTarget.X);
        }
        animator.SetBool("IsRun", true);
        gameVaultManager.PlayerMove();
        isInteracted = false;
    }

    /// <summary>Turns the body, about the vertical only, part of the way towards <paramref name="direction"/>.</summary>
    private void TurnTowards(Vector3 direction, float step)
    {
        var flat = VectorMath.Horizontal(direction);
        if (VectorMath.Normalized(flat) == Vector3.Zero)
            return;
        var wanted = Rotation.LookRotation(flat);
        rigidbody.MoveRotation(Rotation.Slerp(rigidbody.Rotation, wanted, Math.Clamp(step * moveSpeed, 0f, 1f)));
    }

    /// <summary>The attack query's buffer, for tests of the target choice.</summary>
    internal Collider?[] AttackCheck => attackCheck;

    internal Collider? ClosestTarget() => GetClosestTargetCollider();

    /// <summary>
    /// The nearest shape of the whole attack buffer (later slots keep what earlier queries found),
    /// the lower slot on a tie. Shapes whose objects are gone, that cannot be hurt or that are
    /// already dying, are passed over; null when none is left.
    /// </summary>
    private Collider? GetClosestTargetCollider()
    {
        Collider? candidate = null;
        var best = float.PositiveInfinity;
        var position = Transform.Position;
        foreach (var shape in attackCheck)
        {
            if (!shape.IsAlive() || shape!.GetComponent<IDamagable>() is not { IsDead: false })
                continue;
            var distance = Vector3.Distance(shape.Transform.Position, position);
            if (candidate is null || best > distance)
            {
                candidate = shape;
                best = distance;
            }
        }
        return candidate;
    }

    private void ShowWeapon(PlayerWeaponType type)
    {
        ShownWeapon = type;
        foreach (var weapon in weapons)
        {
            if (weapon.WeaponObject.ActiveSelf != (weapon.Type == type))
                weapon.WeaponObject.SetActive(weapon.Type == type);
        }
    }

    /// <summary>One harvest hit: the swing, the unit taken with its drops spilled, and the swing back.</summary>
    private IEnumerator ResourceDelay(Resource resource)
    {
        yield return Wait.Seconds(delayBeforeAttack);
        if (resource.IsAlive() && resource.SetCollected())
        {
            vibration.Vibrate(10);
            sounds.Play(GameSounds.HarvestHit(resource.WeaponType));
            for (var i = 0; i < resource.ResourceCountPerTime; i++)
                Scene.Create(resource.Drop, resource.Transform.Position, Engine.Random.Rotation());
        }
        yield return Wait.Seconds(delayBeforeAttack);
        resourceDelayCoroutine = null;
    }

    private void OnChangeLevelState(GameVaultManager.GameState state)
    {
        switch (state)
        {
            case GameVaultManager.GameState.Game:
                // An upgrade bought on the start panel counts in the level it was bought for.
                ComputeUpgradedValues();
                RefreshHpBar();
                break;
            case GameVaultManager.GameState.Win or GameVaultManager.GameState.Lose:
                // The attempt is over and its save is reset: what the character carries goes with it.
                ClearStoreForNextAttempt();
                break;
        }
    }
}
