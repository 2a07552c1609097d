using Stockade.Engine.Effects;
using Stockade.Engine.Rendering;
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Game.Counters;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>
/// The turret of a tower: heads that turn to a point, an attack radius, hit points and loot. The gun
/// tower on the same object aims and fires with it. An enemy tower the character destroys stays
/// destroyed for the rest of the attempt, through the save.
/// </summary>
public sealed class Tower : Idable, IDamagable, ITower
{
    /// <summary>How far the heads tip back at the moment of a shot, in degrees.</summary>
    public const float KickbackTilt = 8f;

    [Authored, Positive] private float hp = 60f;
    [Authored, AtLeast(0)] private float radius = 8f;
    [Authored, AtLeast(0)] private float speedRotateHead = 6f;
    [Authored] private Template<ParticleEffect>? killParticlePrefab;
    [Authored] private Transform[] towerHeads = [];
    [Authored, Positive] private float maxKickbackAngle = 4f;
    [Authored] private Slider hpBar;
    [Authored] private Transform canvasTransform;
    [Authored] private DropCount[] drops = [];
    [Authored] private GameVaultManager vaultManager;

    [Inject] private GameSave save;
    [Inject] private IVibration vibration;

    private readonly OwnedEvent<IDamagable> onDead = new(room: 16);
    private Camera? camera;
    private DamageNumbers? damageNumbers;
    private float fireKickback;
    private float currentHp;
    private bool isDestroyed;

    public event Action<IDamagable> OnDead
    {
        add => onDead.Add(value);
        remove => onDead.Remove(value);
    }

    public float Radius => radius;

    /// <summary>The save listed the tower as destroyed at the start of the scene.</summary>
    public bool IsKilled { get; private set; }

    public bool IsDead => isDestroyed;

    public float CurrentHp => currentHp;

    float IStructure.Hp => currentHp;

    IVolume? IStructure.Shape => ColliderVolume.FirstShapeOn(this);

    bool ITower.BelongsToPlayer => GetComponent<GunTower>() is { IsPlayerTarget: false };

    /// <summary>A tower restored as destroyed counts as done, so a tutorial step on it is not stuck.</summary>
    public override bool IsPreComplete => IsKilled;

    /// <summary>A hit; at 0 hit points or below the tower is destroyed, once, with its loot.</summary>
    public void AddDamage(float newDamage)
    {
        if (isDestroyed)
            return;
        currentHp -= newDamage;
        damageNumbers?.Show(newDamage);
        RefreshBar();
        vibration.Vibrate(10);
        if (currentHp > 0)
            return;
        isDestroyed = true;
        if (killParticlePrefab is { } kill)
            Scene.PlayPooledEffect(kill, Transform.Position, Quaternion.Identity);
        CallTutorialCallback();
        vaultManager.SpawnLoot(Scene, drops, Transform.Position, 2f);
        onDead.Raise(this);
        Scene.Destroy(SceneObject);
        if (vaultManager.CurrentGameState is GameVaultManager.GameState.Init or GameVaultManager.GameState.Game)
        {
            var destroyed = save.DestroyedEnemyBases;
            destroyed.Add(id);
            save.DestroyedEnemyBases = destroyed;
        }
    }

    /// <summary>Turns every head, about the vertical only, towards <paramref name="target"/>: part of the way, or at once.</summary>
    public void RotateToTarget(Vector3 target, bool isNeedLerp)
    {
        foreach (var head in towerHeads)
        {
            var flat = VectorMath.Normalized(VectorMath.Horizontal(target - head.Position));
            var wanted = flat == Vector3.Zero ? Quaternion.Identity : Rotation.LookRotation(flat);
            var current = Yaw(head);
            var turned = isNeedLerp
                ? Quaternion.Normalize(Rotation.Lerp(current, wanted, Math.Clamp(speedRotateHead * Clock.DeltaTime, 0f, 1f)))
                : wanted;
            SetHead(head, turned);
        }
    }

    /// <summary>A shot was fired: the heads tip back and settle.</summary>
    public void SetKickback() => fireKickback = 1f;

    protected override void OnCreate()
    {
        camera = Camera.Main(Scene);
        damageNumbers = GetComponent<DamageNumbers>();
        currentHp = hp;
        RefreshBar();
        IsKilled = false;
    }

    protected override void OnStart()
    {
        if (!save.DestroyedEnemyBases.Contains(id, StringComparer.Ordinal))
            return;
        IsKilled = true;
        isDestroyed = true;
        CallTutorialCallback();
        onDead.Raise(this);
        Scene.Destroy(SceneObject);
    }

    protected override void Tick()
    {
        if (camera is null)
            return;
        canvasTransform.FaceAlong(camera);
    }

    protected override void PhysicsTick()
    {
        if (!(fireKickback > 0))
            return;
        fireKickback = MathF.Max(0f, fireKickback - Clock.DeltaTime * maxKickbackAngle);
        foreach (var head in towerHeads)
            SetHead(head, Yaw(head));
    }

    /// <summary>A head's turn about the vertical, without the kick's tilt.</summary>
    private static Quaternion Yaw(Transform head)
    {
        var flat = VectorMath.Normalized(VectorMath.Horizontal(head.Forward));
        return flat == Vector3.Zero ? Quaternion.Identity : Rotation.LookRotation(flat);
    }

    private void SetHead(Transform head, Quaternion yaw) =>
        head.Rotation = yaw * Rotation.Euler(-KickbackTilt * fireKickback, 0, 0);

    private void RefreshBar()
    {
        hpBar.Value = Math.Clamp(currentHp / hp, 0f, 1f);
        hpBar.SceneObject.SetActive(currentHp < hp);
    }
}
