namespace Stockade.Game.Core;

/// <summary>
/// The hub every level scene shares: the level's game state and events, and the drop templates, one
/// per kind. A data asset, so its state outlives scene changes.
/// </summary>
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

    /// <summary>The drop templates, one per kind, in authored order.</summary>
    public IReadOnlyList<Template<Drop>> AllDrops => allDrops;
}
