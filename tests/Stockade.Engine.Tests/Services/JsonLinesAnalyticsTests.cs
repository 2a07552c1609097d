/*
 * Checks the analytics writer through the file it leaves on disk: one JSON object per line,
 * appended across writers, with trouble in writing going to the log instead of the caller. Each
 * test gets a writer from Writer, reports events and reads the file back, mostly through
 * ReadLines. The writer shares the test's clock and log, so times are exact and warnings can be
 * counted.
 */
using System.Text.Json.Nodes;
using Stockade.Engine.Services;

namespace Stockade.Engine.Tests.Services;

/// <summary>
/// The test framework makes a new instance for each test case, so the folder, clock and log start
/// afresh each time and Dispose runs after each case.
/// </summary>
public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2025, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The random part keeps cases that run side by side out of each other's files. Nothing is
    /// created here, so in most tests the writer has to make the folder itself.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "stockade-analytics", Guid.NewGuid().ToString("N"));
    private readonly ManualTime time = new(Noon);
    private readonly RecordingLog log = new();

    private string FilePath => Path.Combine(directory, "analytics.jsonl");

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, hence the check.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Each call gives a new writer, by default on the same file, so calling it twice in a test
    /// acts as a second run of the game.
    /// </summary>
    private JsonLinesAnalytics Writer(string? path = null) => new(path ?? FilePath, log, time);

    /// <summary>
    /// Parsing throws on a broken line, so this suits only tests in which the whole file should be
    /// valid.
    /// </summary>
    private List<JsonNode> ReadLines() =>
        File.ReadAllLines(FilePath).Select(line => JsonNode.Parse(line)!).ToList();

    /// <summary>
    /// The expected objects leave out the time, which the test adds because it is the same for each
    /// case.
    /// </summary>
    public static TheoryData<Action<IAnalytics>, string> Events => new()
    {
        {
            a => a.ProgressionEvent(ProgressionStatus.Start, "level12"),
            """{ "event": "progression", "status": "start", "progression": "level12" }"""
        },
        {
            a => a.ProgressionEvent(ProgressionStatus.Complete, "level3"),
            """{ "event": "progression", "status": "complete", "progression": "level3" }"""
        },
        {
            a => a.ProgressionEvent(ProgressionStatus.Fail, "level3"),
            """{ "event": "progression", "status": "fail", "progression": "level3" }"""
        },
        {
            a => a.LevelStarted("level4"),
            """{ "event": "levelStart", "level": "level4" }"""
        },
        {
            a => a.LevelFinished("level4", LevelResult.Win),
            """{ "event": "levelFinish", "level": "level4", "result": "win" }"""
        },
        {
            a => a.LevelFinished("level5", LevelResult.Lose),
            """{ "event": "levelFinish", "level": "level5", "result": "lose" }"""
        },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_is_one_json_line_with_a_utc_time_its_kind_and_its_fields(Action<IAnalytics> report, string fields)
    {
        report(Writer());

        var line = Assert.Single(ReadLines());
        var expected = JsonNode.Parse(fields)!.AsObject();
        // The clock has not moved from noon. DeepEquals ignores the order of properties, so the
        // position is not tested, but a missing or extra field fails.
        expected.Insert(0, "time", "2025-05-01T12:00:00Z");
        Assert.True(JsonNode.DeepEquals(expected, line), $"got {line.ToJsonString()}");
    }

    [Fact]
    public void Text_that_looks_like_json_or_spans_lines_stays_one_line_and_reads_back_unchanged()
    {
        // Holds quotes, braces, a line break, a tab, a backslash and characters outside ASCII. An
        // unescaped line break would split the event in two and fail Assert.Single.
        const string awkward = "he said \"}{\"\nthen left,\t\\ über 🎯";

        Writer().LevelFinished(awkward, LevelResult.Lose);

        var line = Assert.Single(ReadLines());
        Assert.Equal(awkward, (string?)line["level"]);
    }

    [Fact]
    public void Events_are_appended_in_order_across_runs()
    {
        var first = Writer();
        Assert.False(File.Exists(FilePath), "the file is made by the first event, not before");
        first.ProgressionEvent(ProgressionStatus.Start, "level1");
        time.Advance(TimeSpan.FromSeconds(90));
        first.ProgressionEvent(ProgressionStatus.Complete, "level1");

        time.Advance(TimeSpan.FromSeconds(5));
        // The clock now stands 95 seconds after noon, which gives 12:01:35. A second writer that
        // started the file over would lose the two earlier lines.
        Writer().ProgressionEvent(ProgressionStatus.Start, "level2");

        Assert.Equal(
        [
            ("2025-05-01T12:00:00Z", "start", "level1"),
            ("2025-05-01T12:01:30Z", "complete", "level1"),
            ("2025-05-01T12:01:35Z", "start", "level2"),
        ], ReadLines().Select(l => ((string)l["time"]!, (string)l["status"]!, (string)l["progression"]!)));
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_does_not_swallow_the_next_event()
    {
        Directory.CreateDirectory(directory);
        // The text ends inside a string and without a line break, so an event simply appended
        // would join the broken line and be lost with it.
        File.WriteAllText(FilePath, """{"time":"2025-05-01T11:00:00Z","event":"progr""");

        Writer().ProgressionEvent(ProgressionStatus.Fail, "level2");

        // Read as plain text because the first line is still not valid JSON.
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal("level2", (string?)JsonNode.Parse(lines[1])!["progression"]);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        // A file where the folder should be: no user, not even root, can write beneath it.
        Directory.CreateDirectory(directory);
        var blocker = Path.Combine(directory, "blocker");
        File.WriteAllText(blocker, "");
        var analytics = Writer(Path.Combine(blocker, "analytics.jsonl"));

        analytics.ProgressionEvent(ProgressionStatus.Start, "level1");
        analytics.LevelStarted("level1");
        analytics.LevelFinished("level1", LevelResult.Win);

        // Three events failed and none threw, yet there is one message. Only its start is
        // compared, so the wording after the path is free to vary.
        var message = Assert.Single(log.Messages);
        Assert.StartsWith("warning: could not write analytics to " + Path.Combine(blocker, "analytics.jsonl"), message);
    }

    [Fact]
    public void A_broken_character_in_game_text_still_makes_a_line_that_parses()
    {
        // Half of a surrogate pair has no valid UTF-8 form. The test does not fix what replaces
        // it, only that the text before it survives and nothing is logged.
        Writer().ProgressionEvent(ProgressionStatus.Start, "level\uD800");

        var line = Assert.Single(ReadLines());
        Assert.StartsWith("level", (string?)line["progression"]);
        Assert.Empty(log.Messages);
    }
}
