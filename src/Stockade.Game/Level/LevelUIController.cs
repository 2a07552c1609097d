using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Game.Level;

/// <summary>
/// The level's screen HUD: the start panel until the level is started, then the in-game panel
/// with the countdown to the next wave, which the level controller drives.
/// </summary>
public sealed class LevelUIController : Component
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private SceneObject? gameContainer;
    [Authored] private SceneObject? startContainer;
    [Authored] private SceneObject? nextWaveTimerObject;
    [Authored] private TextLabel? nextWaveTimerText;

    /// <summary>The countdown's text while it is shown; null while it is hidden.</summary>
    public string? NextWaveTimer => nextWaveTimerObject is { ActiveInHierarchy: true } && nextWaveTimerText is { } text ? text.Text : null;

    /// <summary>Shows <paramref name="seconds"/> on the wave countdown as minutes and seconds ("01:05" for 65).</summary>
    public void FillNextWaveTimer(int seconds)
    {
        if (nextWaveTimerText is { } text)
            text.Text = string.Format(CultureInfo.InvariantCulture, @"{0:mm\:ss}", TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Shows or hides the wave countdown.</summary>
    public void ChangeStateNextWaveTimer(bool state) => nextWaveTimerObject?.SetActive(state);

    protected override void OnStart()
    {
        vaultManager.OnChangeGameState += OnChangeGameState;
        // The level controller has put the hub into Init by now, whatever the previous scene left.
        OnChangeGameState(vaultManager.CurrentGameState);
    }

    protected override void OnDestroyed() => vaultManager.OnChangeGameState -= OnChangeGameState;

    private void OnChangeGameState(GameVaultManager.GameState state)
    {
        switch (state)
        {
            case GameVaultManager.GameState.Init:
                gameContainer?.SetActive(false);
                startContainer?.SetActive(true);
                break;
            case GameVaultManager.GameState.Game:
                startContainer?.SetActive(false);
                gameContainer?.SetActive(true);
                break;
            case GameVaultManager.GameState.Win:
            case GameVaultManager.GameState.Lose:
                gameContainer?.SetActive(false);
                break;
        }
    }
}
