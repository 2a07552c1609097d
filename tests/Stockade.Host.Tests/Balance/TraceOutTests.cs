using Stockade.Hosting.Reports;

namespace Stockade.Host.Tests.Balance;

/// <summary>A traced run writes one sample a second of game time, read from the game as the read model shows it.</summary>
public sealed class TraceOutTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string TracePath => Path.Combine(folder.Root, "trace.jsonl");

    /// <summary>At 7 frames a second no frame starts on a whole second after the first: each sample is the first frame at or after it.</summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(7f)]
    public void An_autoplayed_level_writes_one_sample_for_each_second_of_game_time_with_values_the_level_can_have(float fps)
    {
        folder.WriteSave("""{ "last_level": { "int": 3 }, "tutorial_complete": { "int": 1 } }""");

        var (code, _, errors) = PlayFolder.Run("--headless", "--autoplay", "--seconds", "40", "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "1", "--prefs", folder.SavePath, "--trace-out", TracePath);

        Assert.Equal((0, ""), (code, errors));
        var samples = File.ReadLines(TracePath).Select(TraceSample.Parse).ToList();
        Assert.Equal(Enumerable.Range(0, 40), samples.Select(s => (int)Math.Floor(s.Time)));
        Assert.All(samples, s => Assert.InRange(s.Time - Math.Floor(s.Time), 0, 1 / fps));
        var inPlay = samples.Where(s => s.State == "Game").ToList();
        Assert.NotEmpty(inPlay);
        Assert.All(inPlay, s =>
        {
            Assert.True(s.HouseFullHp > 0, $"the house has no hit points at {s.Time}");
            Assert.InRange(s.HouseHp!.Value, 0, s.HouseFullHp!.Value);
            Assert.True(s.Carried >= 0 && s.Raiders >= 0 && s.Wave >= 0, $"a negative count at {s.Time}");
        });
        // Handed-over drops only add up while the level is played, and within 40 s the autoplayer carries and pays something.
        Assert.Equal(samples.Select(s => s.Delivered).Order(), samples.Select(s => s.Delivered));
        Assert.Contains(samples, s => s.Carried > 0);
        Assert.Contains(samples, s => s.Delivered > 0);
    }
}
