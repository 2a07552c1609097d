using Stockade.Autoplay;
using Stockade.Cli;
using Stockade.Game.Level;
using Stockade.Game.Reader;
using Stockade.Hosting.Runs;
using Stockade.Tests.Shared;

namespace Stockade.Host.Tests;

public sealed class AutoplayReadingTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The autoplayer reads the level four times a second for as long as it plays: the reading makes no garbage.</summary>
    [Fact]
    public void Reading_the_level_again_allocates_nothing()
    {
        var options = OptionParser.Parse(["--headless", "--seconds", "1", "--prefs", folder.SavePath], out var problem)
                      ?? throw new InvalidOperationException(problem);
        var session = GameSession.Start(options, GameSession.LoadContent(options), new RecordingLog(), HeadlessRunner.SimulatedRefreshRate);
        var engine = session.Engine;
        for (var i = 0; i < 120 && engine.ActiveScene?.FindFirst<LevelController>() is null; i++)
            engine.RunFrame(1f / 60);
        for (var i = 0; i < 30; i++)
            engine.RunFrame(1f / 60);
        var game = new GameReader(engine);
        var level = game.Level!;
        var fixtures = new LevelFixtures();
        var view = new LevelView();
        var now = game.Time;
        Assert.True(view.Read(level, fixtures, now));

        // The same moment: the fixtures are not searched again, what moves is read afresh.
        var allocated = Allocations.Fewest(() => view.Read(game.Level!, fixtures, now));

        Assert.Equal(0, allocated);
        Assert.NotEmpty(view.Nodes);
        Assert.NotEmpty(view.OpenSites);
    }
}
