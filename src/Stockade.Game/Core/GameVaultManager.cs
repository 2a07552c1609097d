using Stockade.Game.Combat;
using Stockade.Game.Level;

namespace Stockade.Game.Core;

/// <summary>
/// The hub every level scene shares: the level's game state and events, and the drop templates, one
/// per kind. A data asset, so its state and its subscribers outlive scene changes: every scene
/// object that subscribes removes its handler when it is destroyed.
/// </summary>
/// <remarks>
/// Events are plain multicast delegates: a raise calls the handlers subscribed at that moment in
/// subscription order, a handler that unsubscribes during a raise is still called this time, and a
/// handler subscribed twice runs twice.
/// </remarks>
public sealed class GameVaultManager : DataAsset
{
    public enum GameState
    {
        Init = 0,
        Game = 1,
        Win = 2,
        Lose = 3,
    }

    [Authored] private Template<Drop>[] allDrops = [];

    /// <summary>The level's state; <see cref="GameState.Init"/> when the asset is loaded.</summary>
    public GameState CurrentGameState { get; private set; } = GameState.Init;

    /// <summary>The state has just changed; handlers already read the new state.</summary>
    public event Action<GameState>? OnChangeGameState;

    public event Action? OnCompleteWave;

    /// <summary>The player character moved in this physics step.</summary>
    public event Action? OnPlayerMove;

    /// <summary>The player base started (true) or stopped (false) being attacked.</summary>
    public event Action<bool>? OnPlayerBaseAttack;

    /// <summary>A wave starts; its number counts from 1.</summary>
    public event Action<int>? OnStartWave;

    public event Action? OnSpawnEnemy;

    public event Action? OnKillEnemy;

    /// <summary>The drop templates, one per kind, in authored order.</summary>
    public IReadOnlyList<Template<Drop>> AllDrops => allDrops;

    public void GameInit() => ChangeState(GameState.Init);

    public void GameStart() => ChangeState(GameState.Game);

    public void GameWin() => ChangeState(GameState.Win);

    public void GameLose() => ChangeState(GameState.Lose);

    /// <summary>
    /// The level is won: the state becomes <see cref="GameState.Win"/> (the level controller pays the
    /// reward), the finish is reported under the current level count, the count moves on, the
    /// attempt's save is cleared and every walking enemy dies without loot.
    /// </summary>
    public void PlayerWin()
    {
        ChangeState(GameState.Win);
        AnalyticsController.LevelFinish(SaveDataManager.LastLevel);
        SaveDataManager.LastLevel += 1;
        ResetPlayerSave();
        WalkableEnemy.KillAllWithoutLoot(Engine.ActiveScene);
    }

    public void StartNewWave(int waveNumber) => OnStartWave?.Invoke(waveNumber);

    public void CompleteWave() => OnCompleteWave?.Invoke();

    /// <summary>One walking enemy was spawned; the event does not pass it on.</summary>
    public void SpawnNewEnemy(Enemy enemy) => OnSpawnEnemy?.Invoke();

    /// <summary>An enemy died, with or without loot; the event does not pass it on.</summary>
    public void KillEnemy(Enemy enemy) => OnKillEnemy?.Invoke();

    public void PlayerMove() => OnPlayerMove?.Invoke();

    public void AttackPlayerBase(bool isAttack) => OnPlayerBaseAttack?.Invoke(isAttack);

    /// <summary>The first template whose kind is <paramref name="info"/> itself; null when none is.</summary>
    public Template<Drop>? GetDropByInfo(DropInfo? info)
    {
        foreach (var drop in allDrops)
        {
            if (ReferenceEquals(drop.Prototype.DropInfo, info))
                return drop;
        }
        return null;
    }

    /// <summary>The first template whose kind is named exactly <paramref name="dropName"/> (letter case counts).</summary>
    public Template<Drop>? GetDropByName(string? dropName)
    {
        foreach (var drop in allDrops)
        {
            if (string.Equals(drop.Prototype.DropInfo.Name, dropName, StringComparison.Ordinal))
                return drop;
        }
        return null;
    }

    /// <summary>
    /// Creates loose drops around <paramref name="position"/>: for each entry, its count of copies of
    /// the kind's template, each at a random point within <paramref name="spawnPosDelta"/> of the
    /// position and not below it (drawn first) with a random rotation (drawn second), without parent. Entries whose
    /// count is 0 or less, or whose kind has no template, create nothing.
    /// </summary>
    public void SpawnLoot(IReadOnlyList<DropCount> loot, Vector3 position, float spawnPosDelta)
    {
        if (Engine.ActiveScene is not { } scene)
            return;
        var random = Engine.Random;
        foreach (var entry in loot)
        {
            if (GetDropByInfo(entry.Drop) is not { } template)
                continue;
            for (var i = 0; i < entry.Count; i++)
            {
                // The lower half of the ball lies in the ground under a structure that stands on
                // it, and a drop made there falls for ever: it is mirrored above the position.
                var offset = random.InsideUnitSphere() * spawnPosDelta;
                var at = position + offset with { Y = MathF.Abs(offset.Y) };
                var rotation = random.Rotation();
                scene.Create(template, at, rotation);
            }
        }
    }

    /// <summary>Clears the progress of one attempt at one level; the rest of the save stays.</summary>
    public void ResetPlayerSave()
    {
        SaveDataManager.PlayerStore = [];
        SaveDataManager.LevelDropObjects = [];
        SaveDataManager.BuildLevels = [];
        SaveDataManager.DestroyedEnemyBases = [];
    }

    public override void Validate(ContentValidation validation)
    {
        // Look-ups take the first template of a kind, so a second one could never be used.
        for (var i = 0; i < allDrops.Length; i++)
        {
            var kind = allDrops[i].Prototype.DropInfo;
            for (var j = 0; j < i; j++)
            {
                if (ReferenceEquals(allDrops[j].Prototype.DropInfo, kind))
                {
                    validation.Error($"GameVaultManager.allDrops[{i}] ('{allDrops[i].Path}') is a second template for the kind " +
                                     $"'{kind.Name}' after allDrops[{j}] ('{allDrops[j].Path}'); each kind has one template");
                    break;
                }
            }
        }
    }

    private void ChangeState(GameState state)
    {
        CurrentGameState = state;
        if (state is GameState.Win or GameState.Lose)
            GameSounds.Play(state == GameState.Win ? GameSounds.Win : GameSounds.Lose);
        OnChangeGameState?.Invoke(state);
    }
}
