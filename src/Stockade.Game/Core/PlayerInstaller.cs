using Stockade.Game.Level;
using Stockade.Game.Player;

namespace Stockade.Game.Core;

/// <summary>Registers a level's three single instances: the player character, the level controller and the HUD.</summary>
public sealed class PlayerInstaller : SceneInstaller
{
    [Authored] private PlayerMoveController playerMoveController;
    [Authored] private LevelController levelController;
    [Authored] private LevelUIController levelUIController;

    public override void InstallBindings(Container container)
    {
        container.BindInstance(playerMoveController);
        container.BindInstance(levelController);
        container.BindInstance(levelUIController);
    }
}
