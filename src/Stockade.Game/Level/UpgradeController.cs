namespace Stockade.Game.Level;

/// <summary>The screen shown before a level starts, with the control that starts it.</summary>
public sealed class UpgradeController : Component
{
    [Authored] private GameVaultManager vaultManager;

    /// <summary>Starts the level: the hub enters the game, then the start is reported under the saved level count.</summary>
    public void StartLevel()
    {
        vaultManager.GameStart();
        AnalyticsController.LevelStart(SaveDataManager.LastLevel);
    }
}
