/*
 * Checks how a headless session is wired to its services: analytics go to a file beside the save,
 * created only when something is reported, and there is no vibration. One test goes through
 * Program.Run as the command line would, the others start a GameSession and use its platform
 * directly.
 */
using System.Text.Json.Nodes;
using Stockade.Cli;
using Stockade.Engine.Services;
using Stockade.Hosting.Runs;

namespace Stockade.Host.Tests;

public sealed class AnalyticsWiringTests : IDisposable
{
    /// <summary>
    /// A fresh Guid for each test instance keeps runs from seeing each other's files.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "stockade-host-analytics", Guid.NewGuid().ToString("N"));

    private string SavePath => Path.Combine(directory, "save.json");

    /// <summary>
    /// No option names this path; only the save path is passed, and the session derives this one
    /// from its folder.
    /// </summary>
    private string AnalyticsPath => Path.Combine(directory, "analytics.jsonl");

    public void Dispose()
    {
        // A run that writes nothing may never create the folder, and deleting a missing one
        // throws.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    private GameSession StartHeadless()
    {
        var options = OptionParser.Parse(["--headless", "--seconds", "1", "--prefs", SavePath], out var problem)
                      ?? throw new InvalidOperationException(problem);
        return GameSession.Start(options, GameSession.LoadContent(options), new RecordingLog(), HeadlessRunner.SimulatedRefreshRate);
    }

    [Fact]
    public void A_headless_run_that_reports_nothing_leaves_no_analytics_file()
    {
        var code = Program.Run(["--headless", "--seconds", "2", "--prefs", SavePath], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.False(File.Exists(AnalyticsPath));
    }

    [Fact]
    public void A_session_writes_what_the_game_reports_to_analytics_jsonl_beside_its_save()
    {
        var session = StartHeadless();
        // A frame of play alone must not create the file; only the reports below do.
        session.Engine.RunFrame(1f / 60);
        Assert.False(File.Exists(AnalyticsPath));

        session.Platform.Analytics.ProgressionEvent(ProgressionStatus.Start, "level1");
        session.Platform.Analytics.LevelStarted("level1");

        // Read while the session is still open, so each report must reach the disk at once, as one
        // JSON object per line in the order reported.
        var lines = File.ReadAllLines(AnalyticsPath).Select(line => JsonNode.Parse(line)!).ToList();
        Assert.Equal(["progression", "levelStart"], lines.Select(l => (string?)l["event"]));
    }

    [Fact]
    public void A_headless_session_has_no_vibration_motor()
    {
        var session = StartHeadless();

        Assert.IsType<NoVibration>(session.Platform.Vibration);
    }
}
