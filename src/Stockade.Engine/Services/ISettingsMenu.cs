namespace Stockade.Engine.Services;

/// <summary>
/// The host's settings panel, which a control of the game can open: the window, the keys and the
/// sound belong to the host, not to a scene. A platform without one (a run without a window) has
/// none, and the game hides what would open it.
/// </summary>
public interface ISettingsMenu
{
    void Open();
}
