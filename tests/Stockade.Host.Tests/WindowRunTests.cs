using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stockade.Host.Tests;

/// <summary>
/// The real window, opened in a child process under a virtual display (a window that cannot open
/// would take the test host down with it). Where xvfb-run is missing the tests pass without running.
/// </summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SettingsPath => Path.Combine(folder.Root, "settings.json");

    private static bool CanOpenAWindow =>
        OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run") && File.Exists(Path.Combine(AppContext.BaseDirectory, "Stockade"));

    /// <summary>A second of the game in a window on a 1280 × 720 screen; the size of its last frame.</summary>
    private (int Width, int Height) RunWindow()
    {
        var shot = Path.Combine(folder.Root, "shot.png");
        var start = new ProcessStartInfo("/usr/bin/xvfb-run",
            ["-a", "-s", "-screen 0 1280x720x24", Path.Combine(AppContext.BaseDirectory, "Stockade"),
             "--seconds", "1", "--seed", "1", "--prefs", folder.SavePath, "--screenshot", shot])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the window run did not end");
        Assert.True(process.ExitCode == 0, errors.Result);
        var header = File.ReadAllBytes(shot).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header[4..]));
    }

    private JsonNode Settings() => JsonNode.Parse(File.ReadAllText(SettingsPath))!;

    [Fact]
    public void The_window_opens_where_the_settings_keep_it_fullscreen_or_not_and_keeps_its_size_and_place_for_the_next_run()
    {
        if (!CanOpenAWindow)
            return;
        File.WriteAllText(SettingsPath, """{ "format": "stockade-settings", "version": 1, "window": { "width": 900, "height": 600 } }""");

        var first = RunWindow();
        var placed = Settings()["window"]!;
        File.WriteAllText(SettingsPath, File.ReadAllText(SettingsPath).Replace("\"fullscreen\": false", "\"fullscreen\": true"));
        var fullscreen = RunWindow();
        var keptInFullscreen = Settings();

        Assert.Equal((900, 600), first);
        // The system placed it the first time; that place is kept.
        Assert.InRange((int)placed["x"]!, 0, 1280 - 900);
        Assert.InRange((int)placed["y"]!, 0, 720 - 600);
        Assert.Equal((1280, 720), fullscreen);
        Assert.True((bool)keptInFullscreen["fullscreen"]!);
        Assert.Equal(placed.ToJsonString(), keptInFullscreen["window"]!.ToJsonString());
    }
}
