using Stockade.Engine.Services;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Reader;

/// <summary>
/// The read model of a running game, for whatever reads it from outside (the autoplayer, the state
/// dump): the scene on screen as a level, the progress the save keeps, the level's state and the
/// time. The same scene reads as the same level until another one is loaded.
/// </summary>
public sealed class GameReader(GameEngine engine) : IGame
{
    private SceneLevel? level;
    private GameSave? progress;
    private GameVaultManager? hub;
    private bool isHubSought;

    public ILevel? Level
    {
        get
        {
            var scene = engine.ActiveScene;
            if (scene is null)
                return null;
            if (level is null || !ReferenceEquals(level.Scene, scene))
                level = new SceneLevel(scene);
            return level;
        }
    }

    public IProgress Progress => progress ??= engine.Services.Resolve<GameSave>();

    public LevelState? State => Hub?.CurrentGameState switch
    {
        GameVaultManager.GameState.Init => LevelState.Init,
        GameVaultManager.GameState.Game => LevelState.Game,
        GameVaultManager.GameState.Win => LevelState.Win,
        GameVaultManager.GameState.Lose => LevelState.Lose,
        _ => null,
    };

    public double Time => engine.Clock.TimeAsDouble;

    /// <summary>The hub every level shares: the first <see cref="GameVaultManager"/> asset by path.</summary>
    private GameVaultManager? Hub
    {
        get
        {
            if (!isHubSought)
            {
                hub = engine.Content.Assets.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Value).OfType<GameVaultManager>().FirstOrDefault();
                isHubSought = true;
            }
            return hub;
        }
    }
}
