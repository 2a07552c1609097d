using Stockade.Engine.Services;
using Stockade.Game.Save;

namespace Stockade.Game.Level;

/// <summary>
/// The start-up scene's controller: sets the frame pacing, starts the platform services and loads
/// the level the save names.
/// </summary>
public sealed class InitSceneController : Component
{
    public const int TargetFrameRate = 60;

    /// <summary>Screens up to this refresh rate wait for every vertical blank.</summary>
    public const int HighestVSyncedRefreshRate = 70;

    [Authored] private SceneObject fpsCounterObject;
    [Authored] private LoadLevelManager levelManager;

    [Inject] private GameSave save;
    [Inject] private DisplaySettings display;
    [Inject] private IVibration vibration;
    [Inject] private IAnalytics analytics;

    protected override void OnStart()
    {
        fpsCounterObject.SetActive(display.ShowFrameRate);
        display.TargetFrameRate = TargetFrameRate;
        display.VSyncCount = display.RefreshRate <= HighestVSyncedRefreshRate ? 1 : 0;
        vibration.Initialize();
        analytics.Initialize();
        levelManager.LoadLevel(save.LastLevel);
    }
}
