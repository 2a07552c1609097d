using Stockade.Engine.Effects;
using Stockade.Engine.Services;
using Stockade.Engine.Tweening;
using Stockade.Game.Construction;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>
/// A point that releases groups of walking enemies at every wave start, a group every
/// <c>spawnDelay</c> seconds until the wave's groups are out, and that can be destroyed: when its
/// linked site completes a level, or its linked tower or base dies. The level controller waits for
/// every point to report its wave released before it ends a wave.
/// </summary>
public sealed class EnemySpawnPoint : Component, IFrameStep, IValidatedRecord, ISpawnPoint
{
    /// <summary>How long the point takes to shrink away once its destruction begins.</summary>
    public const float DestroyDuration = 0.5f;

    /// <summary>The vibration when a point is destroyed, in milliseconds.</summary>
    public const int DestroyVibration = 50;

    [Authored] private TakeDrop? linkedTrigger;
    [Authored] private Tower? linkedEnemyTower;
    [Authored] private EnemyBase? linkedEnemyBase;
    [Authored] private Template<WalkableEnemy> enemyPrefab;
    [Authored, Range(0, AuthoredLimits.MaxCount)] private int groupSpawnCount = 1;
    [Authored, AtLeast(0)] private float spawnDelay;
    [Authored, Range(0, AuthoredLimits.MaxCount)] private int spawnCount;
    [Authored] private DropCount[] loot = [];
    [Authored] private GameVaultManager vaultManager;
    [Authored] private Template<ParticleEffect>? particleOnSpawnPrefab;
    [Authored] private Template<ParticleEffect>? particlesOnDestroyPrefab;

    [Inject] private Container diContainer;
    [Inject] private IBattle battle;
    [Inject] private IVibration vibration;

    private bool isBaseAlive = true;
    /// <summary>The scene's start steps are still running: a link completing now was completed in an earlier session.</summary>
    private bool isStarting;
    private int currentSpawnNumber = int.MaxValue;
    private float lastSpawnTime;

    /// <summary>The site whose first level destroys the point; null when none does.</summary>
    ISite? ISpawnPoint.Seal => linkedTrigger;

    string IPart.Path => Transform.HierarchyPath();

    Vector3 IPart.Position => Transform.Position;

    bool IPart.IsAlive => this.IsAlive();

    /// <summary>Raised with the point when its destruction begins.</summary>
    public event Action<EnemySpawnPoint>? OnPointDestroy;

    /// <summary>
    /// Every group of the current wave is out (also before the first wave and once the point is
    /// being destroyed), or the point's object is not active in the scene.
    /// </summary>
    public bool IsSpawnDone => currentSpawnNumber >= spawnCount || !SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Begins the point's destruction, once: it releases nothing more, tells its listeners, spills
    /// its loot and shrinks away. A link found complete when the level loads (an attempt resumed)
    /// removes the point quietly: its loot and its show were had when the link was first completed.
    /// </summary>
    public void Destroy()
    {
        if (!isBaseAlive)
            return;
        isBaseAlive = false;
        currentSpawnNumber = int.MaxValue;
        OnPointDestroy?.Invoke(this);
        if (isStarting)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        vaultManager.SpawnLoot(Scene, loot, Transform.Position, 0f);
        if (particlesOnDestroyPrefab is not null)
            Scene.PlayEffect(particlesOnDestroyPrefab, Transform.Position, particlesOnDestroyPrefab.Prototype.Transform.Rotation);
        vibration.Vibrate(DestroyVibration);
        var self = SceneObject;
        Transform.TweenLocalScale(Vector3.Zero, DestroyDuration).SetEase(Ease.InBack).OnComplete(() =>
        {
            if (self.IsAlive())
                self.Scene!.Destroy(self);
        });
    }

    /// <summary>Each count is bounded on its own; the groups of a wave come one after another, so their product is bounded too.</summary>
    void IValidatedRecord.Validate(ContentValidation validation)
    {
        var perWave = (long)spawnCount * groupSpawnCount;
        if (perWave > AuthoredLimits.MaxCount)
        {
            validation.Error($"a wave of {spawnCount} groups of {groupSpawnCount} (spawnCount × groupSpawnCount) would release " +
                             $"{perWave} enemies from this point; at most {AuthoredLimits.MaxCount} a wave are allowed");
        }
    }

    public void FrameStep()
    {
        // The first frame step comes after every start step of the scene: links completed from now on are news.
        isStarting = false;
        // Groups come only while the level is played: not after a win or a loss.
        if (!isBaseAlive || currentSpawnNumber >= spawnCount || !(Clock.Time > lastSpawnTime + spawnDelay) ||
            vaultManager.CurrentGameState != GameVaultManager.GameState.Game)
            return;
        var position = Transform.Position;
        for (var i = 0; i < groupSpawnCount; i++)
        {
            var enemy = diContainer.Create(enemyPrefab, position, Quaternion.Identity);
            if (battle.PlayerBase is { } playerBase)
                enemy.SetTarget(playerBase);
            if (particleOnSpawnPrefab is not null)
                Scene.PlayPooledEffect(particleOnSpawnPrefab, position, particleOnSpawnPrefab.Prototype.Transform.Rotation);
            battle.Enlist(enemy);
            vaultManager.SpawnNewEnemy();
        }
        lastSpawnTime = Clock.Time;
        currentSpawnNumber++;
    }

    protected override void OnCreate() => currentSpawnNumber = int.MaxValue;

    protected override void OnStart()
    {
        // A link already complete now was completed earlier in this attempt; so is one that
        // completes during the other start steps of the scene (a restored site or tower).
        isStarting = true;
        if (linkedTrigger is not null)
        {
            linkedTrigger.OnChangeLevel += Destroy;
            if (linkedTrigger.IsPreComplete)
                Destroy();
        }
        if (linkedEnemyTower is not null)
        {
            linkedEnemyTower.OnDead += DestroyAfterEnemy;
            if (linkedEnemyTower.IsKilled)
                Destroy();
        }
        if (linkedEnemyBase is not null)
            linkedEnemyBase.OnDead += DestroyAfterEnemy;
        vaultManager.OnStartWave += OnStartWave;
    }

    protected override void OnDestroyed()
    {
        if (linkedTrigger is not null)
            linkedTrigger.OnChangeLevel -= Destroy;
        if (linkedEnemyTower is not null)
            linkedEnemyTower.OnDead -= DestroyAfterEnemy;
        if (linkedEnemyBase is not null)
            linkedEnemyBase.OnDead -= DestroyAfterEnemy;
        Transform.KillTweens();
    }

    private void DestroyAfterEnemy(IDamagable damagable) => Destroy();

    // Every wave of a point is the same: the wave number does not matter.
    private void OnStartWave(int waveNumber) => currentSpawnNumber = 0;
}
