/*
 * Checks how a headless run splits its game time into frames, first on HeadlessFrames alone and
 * then through a whole run and its state dump. The frame count is the seconds times the rate,
 * rounded up, and the last frame is cut to end on time: 0.3 s at 8 fps gives 3 frames ending at
 * 0.125, 0.25 and 0.3.
 */
using System.Text.Json.Nodes;
using Stockade.Hosting.Runs;

namespace Stockade.Host.Tests;

public sealed class HeadlessFramesTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1f, 60f, 60)]
    [InlineData(0.3f, 8f, 3)]
    [InlineData(0.3f, 10f, 3)]
    [InlineData(2.5f, 4f, 10)]
    [InlineData(0.01f, 60f, 1)]
    [InlineData(1f, 7f, 7)]
    [InlineData(86400f, 60f, 5_184_000)]
    public void Frame_k_ends_at_k_over_fps_without_drifting_and_the_last_at_the_seconds_asked_for(float seconds, float fps, long frames)
    {
        var lengths = HeadlessFrames.Lengths(seconds, fps).ToList();

        Assert.Equal(frames, lengths.Count);
        Assert.Equal(frames, HeadlessFrames.Count(seconds, fps));
        // Summed as a double, so that the sum adds next to no error of its own, even over the
        // 5,184,000 frames of a day.
        var end = 0.0;
        for (var k = 1; k < lengths.Count; k++)
        {
            end += lengths[k - 1];
            // Within one rounding of a float length: the error of each frame is made up for in the next.
            if (Math.Abs(end - k / (double)fps) > 2e-8)
                Assert.Fail($"frame {k} ends at {end}, not {k / (double)fps}");
        }
        // The last frame may be shorter than the others, so it is left out of the loop and checked
        // by its range and by the total.
        Assert.InRange(lengths[^1], 0, 1 / fps + 1e-7f);
        Assert.Equal(seconds, end + lengths[^1], 2e-8);
    }

    [Theory]
    [InlineData("0.3", "8", 3)]
    [InlineData("1", "7", 7)]
    [InlineData("0.01", "60", 1)]
    [InlineData("1000", "60", 60_000)]
    public void A_headless_run_covers_exactly_the_game_time_asked_for(string seconds, string fps, int frames)
    {
        folder.WriteContent("""[ { "name": "Screen", "components": { "Canvas": {} } } ]""");

        var (code, _, _) = PlayFolder.Run("--headless", "--seconds", seconds, "--fps", fps, "--prefs", folder.SavePath,
            "--content", folder.ContentPath, "--dump-state", folder.DumpPath);

        Assert.Equal(0, code);
        var run = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!["run"]!;
        // Time is compared as JSON text, so 0.3 must be written as 0.3 and not with the digits of
        // a rounding error.
        Assert.Equal((frames, seconds), ((int)run["frames"]!, run["time"]!.ToJsonString()));
    }
}
