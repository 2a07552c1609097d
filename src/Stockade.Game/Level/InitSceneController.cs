using Stockade.Engine.Services;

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

    protected override void OnStart()
    {
        var platform = Platform.Current;
        fpsCounterObject.SetActive(platform.Display.ShowFrameRate);
        platform.Display.TargetFrameRate = TargetFrameRate;
        platform.Display.VSyncCount = platform.Display.RefreshRate <= HighestVSyncedRefreshRate ? 1 : 0;
        platform.Vibration.Initialize();
        platform.Analytics.Initialize();
        levelManager.LoadLevel(SaveDataManager.LastLevel);
    }
}
