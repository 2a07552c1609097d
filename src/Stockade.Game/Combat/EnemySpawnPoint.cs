using Stockade.Engine.Effects;
using Stockade.Engine.Services;
using Stockade.Engine.Tweening;
using Stockade.Game.Level;

namespace Stockade.Game.Combat;

/// <summary>
/// A point that releases groups of walking enemies at every wave start, a group every
/// <c>spawnDelay</c> seconds until the wave's groups are out, and that can be destroyed. The level
/// controller waits for every point to report its wave released before it ends a wave.
/// </summary>
public sealed class EnemySpawnPoint : Component, IFrameStep
{
    /// <summary>How long the point takes to shrink away once its destruction begins.</summary>
    public const float DestroyDuration = 0.5f;

    /// <summary>The vibration when a point is destroyed, in milliseconds.</summary>
    public const int DestroyVibration = 50;

    [Authored] private Template<WalkableEnemy> enemyPrefab;
    [Authored, AtLeast(0)] private int groupSpawnCount = 1;
    [Authored, AtLeast(0)] private float spawnDelay;
    [Authored, AtLeast(0)] private int spawnCount;
    [Authored] private DropCount[] loot = [];
    [Authored] private GameVaultManager vaultManager;
    [Authored] private Template<ParticleEffect>? particleOnSpawnPrefab;
    [Authored] private Template<ParticleEffect>? particlesOnDestroyPrefab;

    [Inject] private Container diContainer;
    [Inject] private LevelController levelController;

    private bool isBaseAlive = true;
    private int currentSpawnNumber = int.MaxValue;
    private float lastSpawnTime;

    /// <summary>Raised with the point when its destruction begins.</summary>
    public event Action<EnemySpawnPoint>? OnPointDestroy;

    /// <summary>
    /// Every group of the current wave is out (also before the first wave and once the point is
    /// being destroyed), or the point's object is not active in the scene.
    /// </summary>
    public bool IsSpawnDone => currentSpawnNumber >= spawnCount || !SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Begins the point's destruction, once: it releases nothing more, tells its listeners, spills
    /// its loot and shrinks away.
    /// </summary>
    public void Destroy()
    {
        if (!isBaseAlive)
            return;
        isBaseAlive = false;
        currentSpawnNumber = int.MaxValue;
        OnPointDestroy?.Invoke(this);
        vaultManager.SpawnLoot(loot, Transform.Position, 0f);
        if (particlesOnDestroyPrefab is not null)
            Scene.PlayEffect(particlesOnDestroyPrefab, Transform.Position, particlesOnDestroyPrefab.Prototype.Transform.Rotation);
        Platform.Current.Vibration.Vibrate(DestroyVibration);
        var self = SceneObject;
        Transform.TweenLocalScale(Vector3.Zero, DestroyDuration).SetEase(Ease.InBack).OnComplete(() =>
        {
            if (self.IsAlive())
                self.Scene!.Destroy(self);
        });
    }

    public void FrameStep()
    {
        if (!isBaseAlive || currentSpawnNumber >= spawnCount || !(Clock.Time > lastSpawnTime + spawnDelay))
            return;
        var position = Transform.Position;
        for (var i = 0; i < groupSpawnCount; i++)
        {
            var enemy = diContainer.Create(enemyPrefab, position, Quaternion.Identity);
            if (levelController.PlayerBase is { } playerBase)
                enemy.SetTarget(playerBase);
            if (particleOnSpawnPrefab is not null)
                Scene.PlayEffect(particleOnSpawnPrefab, position, particleOnSpawnPrefab.Prototype.Transform.Rotation);
            vaultManager.SpawnNewEnemy(enemy);
        }
        lastSpawnTime = Clock.Time;
        currentSpawnNumber++;
    }

    protected override void OnCreate() => currentSpawnNumber = int.MaxValue;

    protected override void OnStart() => vaultManager.OnStartWave += OnStartWave;

    protected override void OnDestroyed()
    {
        vaultManager.OnStartWave -= OnStartWave;
        Transform.KillTweens();
    }

    // Every wave of a point is the same: the wave number does not matter.
    private void OnStartWave(int waveNumber) => currentSpawnNumber = 0;
}
