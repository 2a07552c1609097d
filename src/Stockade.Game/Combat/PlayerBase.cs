using Stockade.Game.Level;

namespace Stockade.Game.Combat;

/// <summary>
/// The player's base in a level: walking enemies go for it, and losing it loses the level. It
/// registers with the level controller as soon as it is created, so spawn points can aim new
/// enemies at it. Its hit points, bar and shakes build on this class.
/// </summary>
public sealed class PlayerBase : TickedObject
{
    [Authored] private GameVaultManager vaultManager;

    [Inject] private LevelController levelController;

    public GameVaultManager VaultManager => vaultManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        levelController.LivePlayerBase(this);
    }
}
