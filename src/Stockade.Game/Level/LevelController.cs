using System.Collections;
using Stockade.Game.Airdrops;
using Stockade.Game.Analytics;
using Stockade.Game.Combat;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Level;

/// <summary>
/// Runs a started level: the countdown before each wave, the count of the wave's living enemies,
/// the end of a wave, the airdrop clock, and the two ends of the level, each in its order (see
/// <see cref="EnemyBaseDestroyed"/> and <see cref="LosePlayerBase"/>).
/// </summary>
public sealed class LevelController : Component, IFrameStep, IBattle, IAirdropClock, ILevelFlow
{
    [Authored] private GameVaultManager vaultManager;
    [Authored, Positive] private int delayBetweenWaves = 5;

    /// <summary>The countdown to the first wave, in seconds; 0: the same as between waves.</summary>
    [Authored, Range(0, 600)] private int firstWaveDelay;

    /// <summary>The countdown to the first wave starts only once the character first moves: a player may look around first.</summary>
    [Authored] private bool firstWaveAfterFirstMove;
    [Authored, AtLeast(0)] private int levelReward;

    /// <summary>A won level played again pays this share of its reward: worth a second visit, not a way to farm money.</summary>
    [Authored, Range(0, 1)] private float replayRewardShare = 0.5f;
    [Authored] private Template<Airdrop>[] airdrops = [];
    [Authored] private DropCount[] airdropVariants = [];
    [Authored, Positive] private float airdropDelay = 60f;

    /// <summary>The land the level is set in: the host's music and surroundings follow it.</summary>
    [Authored] private LevelLook look = LevelLook.Meadow;

    [Inject] private LevelUIController levelUIController;
    [Inject] private LevelAnalytics analytics;
    [Inject] private GameSave save;
    [Inject] private GameSounds sounds;
    [Inject] private Player.PlayerMoveController player;

    private int currentWaveNumber;
    private int currentEnemiesCount;
    private List<EnemySpawnPoint> spawnPoints = [];
    private List<AirdropPoint> airdropPoints = [];

    /// <summary>The walkers that have come out, in the order they did; those destroyed are skipped.</summary>
    private readonly List<WalkableEnemy> walkers = [];
    private readonly List<GunTower> guns = [];
    private float lastAirdropTime;
    private RoutineHandle? timerCoroutine;
    private readonly HashSet<object> waveHolds = [];
    private float? playStartTime;
    private int sitesPaid;
    private bool hasMoved;

    public int LevelReward => levelReward;

    /// <summary>What winning this attempt pays: the level's reward, or its replay share when a won level is played again.</summary>
    public int Reward => save.ReplayedLevel is null ? levelReward : (int)MathF.Floor(levelReward * replayRewardShare);

    /// <summary>The win of this attempt was the level's fastest so far.</summary>
    public bool IsNewBestTime { get; private set; }

    /// <summary>The level's player base, once it has registered.</summary>
    public PlayerBase? PlayerBase { get; private set; }

    /// <summary>True until the player base is lost; enemies stop fighting after that.</summary>
    public bool IsPlayerBaseAlive { get; private set; } = true;

    /// <summary>Enemies of the current wave still alive as the hub's events counted them; may fall below 0.</summary>
    public int CurrentEnemiesCount => currentEnemiesCount;

    /// <summary>Enemies released in this level so far, as the hub's events counted them.</summary>
    private int enemiesSpawned;

    /// <summary>Enemies killed in this level so far, as the hub's events counted them.</summary>
    private int enemiesKilled;

    /// <summary>Waves this level has seen through to their end.</summary>
    private int wavesCompleted;

    /// <summary>A countdown to the next wave is under way.</summary>
    private bool IsCountingDown => timerCoroutine is { IsRunning: true };

    /// <summary>The running wave's number; 0 before the first wave.</summary>
    int ILevelFlow.Wave => currentWaveNumber;

    bool ILevelFlow.IsCountingDown => IsCountingDown;

    IPlayerBase? ILevelFlow.PlayerBase => PlayerBase;

    int ILevelFlow.EnemiesReleased => enemiesSpawned;

    int ILevelFlow.EnemiesKilled => enemiesKilled;

    int ILevelFlow.WavesCompleted => wavesCompleted;

    LevelLook ILevelFlow.Look => look;

    /// <summary>The kinds crates can bring: the variants that have a crate of their kind.</summary>
    IEnumerable<IDropKind> ILevelFlow.CrateKinds => airdropVariants.Select(v => v.Drop).Where(kind => AirdropFor(kind) is not null);

    public void LivePlayerBase(PlayerBase playerBase)
    {
        PlayerBase = playerBase;
        IsPlayerBaseAlive = true;
    }

    public void Station(GunTower gun)
    {
        guns.RemoveAll(static g => !g.IsAlive());
        guns.Add(gun);
    }

    /// <summary>The gun towers that have stood in the level, in the order they were raised; some may be gone since.</summary>
    public IReadOnlyList<GunTower> Guns => guns;

    public void Enlist(WalkableEnemy walker)
    {
        walkers.RemoveAll(static w => !w.IsAlive());
        walkers.Add(walker);
    }

    /// <summary>
    /// The level is won, in this order: the reward is paid, the time is kept if it is the level's
    /// fastest, and the countdown stops; the win sounds; the hub enters
    /// <see cref="GameVaultManager.GameState.Win"/> (the HUD shows the win with the money already in,
    /// the base is made whole, the tutorial hides); the finish is reported under the level count;
    /// the count moves on (not for a won level played again); the attempt's save is cleared; every
    /// walker dies without loot, which ends no wave, since the level is no longer in play.
    /// </summary>
    public void EnemyBaseDestroyed(Vector3? fallenAt = null)
    {
        EndedAt = fallenAt;
        EndTime = Clock.Time;
        save.Money = Saturating.Add(save.Money, Reward);
        if (LoadLevelManager.SceneNumber(Scene.Name) is { } scene)
            IsNewBestTime = save.RecordWin(scene, Stats.Seconds);
        StopCountdown();
        sounds.Play(GameSounds.Win);
        vaultManager.GameWin();
        analytics.LevelFinish(save.PlayingLevel);
        if (save.ReplayedLevel is null)
            save.LastLevel += 1;
        save.ResetPlayerSave();
        KillWalkersWithoutLoot();
    }

    /// <summary>
    /// The level is lost, in this order: enemies stop fighting; the failure is reported under the
    /// level count; the loss sounds; the hub enters <see cref="GameVaultManager.GameState.Lose"/> (the countdown
    /// stops, the HUD shows the loss); the attempt's save is cleared; every walker dies without loot.
    /// </summary>
    public void LosePlayerBase()
    {
        EndedAt = PlayerBase.IsAlive() ? PlayerBase!.Transform.Position : null;
        EndTime = Clock.Time;
        IsPlayerBaseAlive = false;
        analytics.LevelFail(save.PlayingLevel);
        sounds.Play(GameSounds.Lose);
        vaultManager.GameLose();
        save.ResetPlayerSave();
        KillWalkersWithoutLoot();
    }

    public void AddAirdropPoint(AirdropPoint point) => airdropPoints.Add(point);

    /// <summary>Where the level was decided (the fort that fell, the house that burned); null while it is played, or when unknown.</summary>
    public Vector3? EndedAt { get; private set; }

    /// <summary>Game time when the level was won or lost.</summary>
    public float? EndTime { get; private set; }

    /// <summary>What this attempt took: its time in play, the raiders defeated, the drops gathered, the site levels paid.</summary>
    public LevelStats Stats => new(
        (EndTime ?? Clock.Time) - (playStartTime ?? Clock.Time), enemiesKilled, player.DropsGathered, sitesPaid);

    /// <summary>
    /// Starting the level again now would lose something: it is not over yet, and a wave has come,
    /// a raider fallen, a drop been gathered or a site been paid, or its attempt's save (what the
    /// character carries, what sites hold and reached, the towers down) holds anything.
    /// </summary>
    public bool HasProgressToLose =>
        vaultManager.CurrentGameState is GameVaultManager.GameState.Init or GameVaultManager.GameState.Game &&
        (currentWaveNumber > 0 || enemiesKilled > 0 || player.DropsGathered > 0 || sitesPaid > 0 || save.HoldsAttempt);

    /// <summary>Where the level's flow stands (the hub's state).</summary>
    public GameVaultManager.GameState GameState => vaultManager.CurrentGameState;

    /// <summary>
    /// Goes on with a level rebuilt from changed content as it was: started, <paramref name="wave"/>
    /// waves in (the next comes after the usual pause between waves). The raiders that were out
    /// are not brought back. Call after the level's first frame.
    /// </summary>
    public void ResumeRebuilt(int wave)
    {
        currentWaveNumber = Math.Max(0, wave);
        hasMoved = true;
        if (vaultManager.CurrentGameState == GameVaultManager.GameState.Init)
            vaultManager.GameStart();
    }

    /// <summary>
    /// While anything holds the waves (a lesson that has not yet shown how to defend the house),
    /// the countdown to the first wave does not begin; it begins once the last hold is let go.
    /// Later waves are not held.
    /// </summary>
    public void HoldWaves(object holder, bool hold)
    {
        if (hold)
            waveHolds.Add(holder);
        else
            waveHolds.Remove(holder);
    }

    /// <summary>The first wave's countdown is waiting: for a hold to be let go or for the character's first move.</summary>
    public bool IsFirstWaveHeld => currentWaveNumber == 0 && (waveHolds.Count > 0 || (firstWaveAfterFirstMove && !hasMoved));

    protected override void OnCreate()
    {
        airdropPoints = [];
        currentWaveNumber = 0;
        currentEnemiesCount = 0;
        lastAirdropTime = 0f;

        // Points that are inactive now are never collected and never hold a wave back.
        spawnPoints = Scene.FindAll<EnemySpawnPoint>();
        foreach (var point in spawnPoints)
            point.OnPointDestroy += OnDestroySpawnPoint;

        vaultManager.OnPlayerMove += OnPlayerMove;
        vaultManager.OnSitePaid += OnSitePaid;
        vaultManager.OnSpawnEnemy += OnSpawnEnemy;
        vaultManager.OnKillEnemy += OnKillEnemy;
        vaultManager.OnChangeGameState += OnChangeGameState;
        vaultManager.GameInit();
    }

    public void FrameStep()
    {
        if (vaultManager.CurrentGameState != GameVaultManager.GameState.Game || !(Clock.Time > lastAirdropTime + airdropDelay))
            return;
        // With no spot registered the clock keeps running, so the first spot to register gets a crate at once.
        if (airdropPoints.Count == 0)
            return;

        var random = Engine.Random;
        AirdropPoint? chosen = null;
        var smallest = float.PositiveInfinity;
        foreach (var point in airdropPoints)
        {
            if (!point.IsAlive() || !point.IsCanLaunch)
                continue;
            var key = random.Value;
            if (key < smallest)
            {
                smallest = key;
                chosen = point;
            }
        }
        if (chosen is not null && airdropVariants.Length > 0)
        {
            var variant = airdropVariants[random.Range(0, airdropVariants.Length)];
            if (AirdropFor(variant.Drop) is { } template)
                chosen.LaunchAirdrop(template, variant.Count);
        }
        lastAirdropTime = Clock.Time;
    }

    private Template<Airdrop>? AirdropFor(DropInfo kind)
    {
        foreach (var airdrop in airdrops)
        {
            if (ReferenceEquals(airdrop.Prototype.DropInfo, kind))
                return airdrop;
        }
        return null;
    }

    private void OnChangeGameState(GameVaultManager.GameState state)
    {
        switch (state)
        {
            case GameVaultManager.GameState.Game:
                playStartTime = Clock.Time;
                lastAirdropTime = Clock.Time;
                timerCoroutine = StartRoutine(WaitBeforeNewWave());
                break;
            case GameVaultManager.GameState.Lose:
                StopCountdown();
                break;
        }
    }

    private void OnSitePaid()
    {
        if (vaultManager.CurrentGameState == GameVaultManager.GameState.Game)
            sitesPaid++;
    }

    private void OnPlayerMove()
    {
        if (vaultManager.CurrentGameState == GameVaultManager.GameState.Game)
            hasMoved = true;
    }

    private void OnSpawnEnemy()
    {
        currentEnemiesCount++;
        enemiesSpawned++;
    }

    private void OnKillEnemy()
    {
        currentEnemiesCount--;
        enemiesKilled++;
        CheckWaveEnd();
    }

    private void OnDestroySpawnPoint(EnemySpawnPoint spawnPoint)
    {
        spawnPoint.OnPointDestroy -= OnDestroySpawnPoint;
        spawnPoints.Remove(spawnPoint);
        CheckWaveEnd();
    }

    private void CheckWaveEnd()
    {
        if (currentEnemiesCount > 0)
            return;
        foreach (var point in spawnPoints)
        {
            if (point.IsAlive() && !point.IsSpawnDone)
                return;
        }
        if (IsCountingDown || vaultManager.CurrentGameState != GameVaultManager.GameState.Game)
            return;
        vaultManager.CompleteWave();
        wavesCompleted++;
        timerCoroutine = StartRoutine(WaitBeforeNewWave());
    }

    private IEnumerator WaitBeforeNewWave()
    {
        while (IsFirstWaveHeld)
            yield return Wait.Frame;
        levelUIController.ChangeStateNextWaveTimer(true);
        var delay = currentWaveNumber == 0 && firstWaveDelay > 0 ? firstWaveDelay : delayBetweenWaves;
        for (var seconds = delay; seconds > 0; seconds--)
        {
            levelUIController.FillNextWaveTimer(seconds);
            yield return Wait.Seconds(1f);
        }
        levelUIController.ChangeStateNextWaveTimer(false);
        currentWaveNumber++;
        currentEnemiesCount = 0;
        sounds.Play(GameSounds.WaveStart);
        vaultManager.StartNewWave(currentWaveNumber);
        timerCoroutine = null;
    }

    /// <summary>Every walker still there dies without loot, in the order they came out.</summary>
    private void KillWalkersWithoutLoot()
    {
        foreach (var walker in walkers.ToList())
        {
            if (walker.IsAlive())
                walker.Kill(false);
        }
        walkers.Clear();
    }

    private void StopCountdown()
    {
        if (timerCoroutine is null)
            return;
        StopRoutine(timerCoroutine);
        timerCoroutine = null;
    }
}
