using Stockade.Engine.UI;

namespace Stockade.Game.Speed;

/// <summary>
/// The HUD's game-speed control: shown while the level is played, a click switches between normal
/// and double speed, and its label names the speed the game runs at, whichever way it was switched
/// (the host has a key for it too).
/// </summary>
public sealed class GameSpeedControl : Component, IFrameStep
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private SceneObject button;
    [Authored] private TextLabel label;
    [Authored] private string normalText = "Speed x1";
    [Authored] private string doubleText = "Speed x2";

    /// <summary>The control's click.</summary>
    public void Toggle() => GameSpeed.Toggle(Clock);

    protected override void OnStart()
    {
        vaultManager.OnChangeGameState += OnChangeGameState;
        OnChangeGameState(vaultManager.CurrentGameState);
        ShowSpeed();
    }

    void IFrameStep.FrameStep() => ShowSpeed();

    private void ShowSpeed()
    {
        var text = GameSpeed.IsDouble(Clock) ? doubleText : normalText;
        if (label.Text != text)
            label.Text = text;
    }

    private void OnChangeGameState(GameVaultManager.GameState state) =>
        button.SetActive(state == GameVaultManager.GameState.Game);
}
