using Raylib_cs;
using Stockade.Hosting.Menus;

namespace Stockade.Hosting.Devices;

/// <summary>
/// Tells the scene when the window loses the focus or is minimised, and when it is back. Going
/// away also opens the pause menu, which stays open when the window is back: a player who switched
/// to something else returns to a paused game. A run of a set length (--seconds) is not paused,
/// since it has to end by itself whether or not anyone is there to resume it.
/// </summary>
internal sealed class FocusWatcher(Action<GameEngine> pause, bool pausesGame)
{
    public FocusWatcher(PauseMenu menu, bool pausesGame)
        : this(menu.Open, pausesGame)
    {
    }

    private bool away;

    public void Update(GameEngine engine) => Update(engine, !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());

    /// <summary>The window's state this frame: <paramref name="nowAway"/> when unfocused or minimised.</summary>
    public void Update(GameEngine engine, bool nowAway)
    {
        if (nowAway == away)
            return;
        away = nowAway;
        engine.NotifyApplicationPause(away);
        if (away && pausesGame)
            pause(engine);
    }
}
