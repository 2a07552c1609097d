
namespace Stockade.Game.Core;

/// <summary>
/// The hub every level scene shares: the level's game state and events, and the drop templates, one
/// per kind. A data asset, so its state outlives scene changes; its listeners do not.
/// </summary>
/// <remarks>
/// A raise calls the handlers subscribed at that moment in subscription order, a handler that
/// unsubscribes during a raise is still called this time, a handler subscribed twice runs twice,
/// and a handler whose scene object has been destroyed is let go (see <see cref="OwnedHandlers{THandler}"/>).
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

    // The hub outlives every scene whose objects listen to it: a listener that is destroyed is let
    // go of by the event itself, so none has to leave when its scene ends.
    private readonly OwnedEvent<GameState> changeGameState = new(room: 16);
    private readonly OwnedEvent completeWave = new();
    private readonly OwnedEvent playerMove = new();
    private readonly OwnedEvent<bool> playerBaseAttack = new();
    private readonly OwnedEvent<int> startWave = new(room: 16);
    private readonly OwnedEvent spawnEnemy = new();
    private readonly OwnedEvent killEnemy = new();
    private readonly OwnedEvent sitePaid = new();

    /// <summary>The level's state; <see cref="GameState.Init"/> when the asset is loaded.</summary>
    public GameState CurrentGameState { get; private set; } = GameState.Init;

    /// <summary>The state has just changed; handlers already read the new state.</summary>
    public event Action<GameState>? OnChangeGameState
    {
        add => changeGameState.Add(value);
        remove => changeGameState.Remove(value);
    }

    public event Action? OnCompleteWave
    {
        add => completeWave.Add(value);
        remove => completeWave.Remove(value);
    }

    /// <summary>The player character moved in this physics step.</summary>
    public event Action? OnPlayerMove
    {
        add => playerMove.Add(value);
        remove => playerMove.Remove(value);
    }

    /// <summary>The player base started (true) or stopped (false) being attacked.</summary>
    public event Action<bool>? OnPlayerBaseAttack
    {
        add => playerBaseAttack.Add(value);
        remove => playerBaseAttack.Remove(value);
    }

    /// <summary>A site's level has just been paid in play (a building raised, a location opened, a portal lit).</summary>
    public event Action? OnSitePaid
    {
        add => sitePaid.Add(value);
        remove => sitePaid.Remove(value);
    }

    /// <summary>A wave starts; its number counts from 1.</summary>
    public event Action<int>? OnStartWave
    {
        add => startWave.Add(value);
        remove => startWave.Remove(value);
    }

    public event Action? OnSpawnEnemy
    {
        add => spawnEnemy.Add(value);
        remove => spawnEnemy.Remove(value);
    }

    public event Action? OnKillEnemy
    {
        add => killEnemy.Add(value);
        remove => killEnemy.Remove(value);
    }

    public void GameInit() => ChangeState(GameState.Init);

    public void GameStart() => ChangeState(GameState.Game);

    public void GameWin() => ChangeState(GameState.Win);

    public void GameLose() => ChangeState(GameState.Lose);

    public void StartNewWave(int waveNumber) => startWave.Raise(waveNumber);

    public void CompleteWave() => completeWave.Raise();

    /// <summary>One walking enemy was spawned.</summary>
    public void SpawnNewEnemy() => spawnEnemy.Raise();

    /// <summary>An enemy died, with or without loot.</summary>
    public void KillEnemy() => killEnemy.Raise();

    public void PlayerMove() => playerMove.Raise();

    public void SitePaid() => sitePaid.Raise();

    public void AttackPlayerBase(bool isAttack) => playerBaseAttack.Raise(isAttack);

    /// <summary>The kinds of every drop template the game has, in the order they are listed.</summary>
    public IEnumerable<DropInfo> AllKinds => allDrops.Select(static d => d.Prototype.DropInfo);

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
    /// Creates loose drops in <paramref name="scene"/> around <paramref name="position"/>: for each entry, its count of copies of
    /// the kind's template, each at a random point within <paramref name="spawnPosDelta"/> of the
    /// position and not below it (drawn first) with a random rotation (drawn second), without parent. Entries whose
    /// count is 0 or less, or whose kind has no template, create nothing.
    /// </summary>
    public void SpawnLoot(Scene scene, IReadOnlyList<DropCount> loot, Vector3 position, float spawnPosDelta)
    {
        var random = scene.Engine.Random;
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
        changeGameState.Raise(state);
    }
}
