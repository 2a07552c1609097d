namespace Stockade.Engine.UI;

/// <summary>
/// A component told when the application stops being in front (the window is minimised or loses
/// the focus, or the game is about to quit) and when it comes back.
/// </summary>
public interface IApplicationPauseReceiver
{
    void OnApplicationPause(bool paused);
}
