/*
 * Feeds a FocusWatcher focused, away and focused again, and reads the pause menu after each step.
 * With pausesGame true, going away opens the menu and pauses the clock, and coming back leaves it
 * open; with false it never opens.
 */
using Stockade.Hosting.Devices;
using Stockade.Hosting.Menus;

namespace Stockade.Host.Tests;

public class FocusWatcherTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_opens_the_pause_menu_until_resumed_unless_the_run_has_a_set_length(bool pausesGame)
    {
        var engine = new GameEngine();
        var menu = new PauseMenu();
        var watcher = new FocusWatcher(menu, pausesGame);

        watcher.Update(engine, nowAway: false);
        var focused = menu.IsOpen;
        watcher.Update(engine, nowAway: true);
        var away = (menu.IsOpen, engine.Clock.Paused);
        watcher.Update(engine, nowAway: false);

        Assert.False(focused);
        Assert.Equal((pausesGame, pausesGame), away);
        Assert.Equal(pausesGame, menu.IsOpen);
    }
}
