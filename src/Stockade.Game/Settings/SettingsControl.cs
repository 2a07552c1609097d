using Stockade.Engine.Services;

namespace Stockade.Game.Settings;

/// <summary>
/// The start panel's way to the settings. The settings panel is the host's (the window's size,
/// the keys and the sound are no part of a scene), so a click only asks the platform to open it;
/// the control shows while the level has not started, and only where the platform has such a
/// panel (not in a run without a window).
/// </summary>
public sealed class SettingsControl : Component
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private SceneObject button;

    [Inject(Optional = true)] private ISettingsMenu? settingsMenu;

    /// <summary>The control's click.</summary>
    public void Open() => settingsMenu?.Open();

    protected override void OnStart()
    {
        vaultManager.OnChangeGameState += OnChangeGameState;
        OnChangeGameState(vaultManager.CurrentGameState);
    }

    private void OnChangeGameState(GameVaultManager.GameState state) =>
        button.SetActive(state == GameVaultManager.GameState.Init && settingsMenu is not null);
}
