using Raylib_cs;

namespace Stockade.Hosting;

/// <summary>Tells the scene when the window loses the focus or is minimised, and when it is back.</summary>
internal sealed class FocusWatcher
{
    private bool away;

    public void Update(GameEngine engine)
    {
        var nowAway = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (nowAway == away)
            return;
        away = nowAway;
        engine.NotifyApplicationPause(away);
    }
}
