using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Player;
using Stockade.Game.Shop;

namespace Stockade.Game.Level;

/// <summary>
/// Registers a level's three single instances: the player character, the level controller (also
/// as the fight's level and the crates' clock) and the HUD (also as the shops' trade panel).
/// </summary>
public sealed class PlayerInstaller : SceneInstaller
{
    [Authored] private PlayerMoveController playerMoveController;
    [Authored] private LevelController levelController;
    [Authored] private LevelUIController levelUIController;

    public override void InstallBindings(Container container)
    {
        container.BindInstance(playerMoveController);
        container.BindInstance(levelController);
        container.BindInstance<IBattle>(levelController);
        container.BindInstance<IAirdropClock>(levelController);
        container.BindInstance(levelUIController);
        container.BindInstance<IShopPanel>(levelUIController);
    }
}
