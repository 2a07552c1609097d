/*
 * Checks how an input script's JSON text becomes a list of timed actions, and how mistakes in it
 * are reported. Good texts go through InputScript.Parse and are compared as formatted actions. Bad
 * texts must throw InputScriptException, whose Errors carry the file name, a slash-separated JSON
 * path and a message. Parse takes the text itself and needs the file name just for its reports, so
 * Load is called in a single test, on a path that does not exist.
 */
using Stockade.Hosting.Scripted;

namespace Stockade.Host.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// Passed to Parse as the name to report; no such file is opened. Inside this class the
    /// constant hides System.IO.File, so a test that needs the disk class must write its full name.
    /// </summary>
    private const string File = "play.json";

    /// <summary>
    /// The cases also pin the tolerated forms: comments, trailing commas, "at" written after the
    /// action's key, and several actions at one time, which keep their written order. A walk
    /// without "within" gets 1, and "giveUpAfter" does not show in the action's text.
    /// </summary>
    [Theory]
    [InlineData("""{ "actions": [] }""", new string[0])]
    [InlineData("""
        // comments and trailing commas are fine
        { "actions": [
            { "at": 0, "move": [0, 1] },     // up
            { "at": 1.5, "release": true, },
        ], }
        """, new[] { "0 move [0, 1]", "1.5 release" })]
    [InlineData("""
        { "actions": [
            { "at": 2, "click": "Shop Button" },
            { "move": [-0.5, 0.25], "at": 2 },
            { "at": 2, "release": true }
        ] }
        """, new[] { "2 click 'Shop Button'", "2 move [-0.5, 0.25]", "2 release" })]
    [InlineData("""
        { "actions": [
            { "at": 1, "walkTo": "Tree 3" },
            { "at": 9, "walkTo": "House", "within": 2.5, "giveUpAfter": 12 }
        ] }
        """, new[] { "1 walk to 'Tree 3' within 1", "9 walk to 'House' within 2.5" })]
    public void A_good_script_reads_as_its_actions_in_the_order_written(string text, string[] expected)
    {
        var script = InputScript.Parse(text, File);

        // An action's own text leaves out its time, so the time is put in front with the script's
        // number format: 1.5 and a release give "1.5 release".
        Assert.Equal(expected, script.Actions.Select(a => $"{InputScript.Format(a.At)} {a}"));
        // Index is the zero-based place in the list, so three actions must carry 0, 1 and 2, and
        // an empty script gives an empty range.
        Assert.Equal(Enumerable.Range(0, expected.Length), script.Actions.Select(a => a.Index));
    }

    /// <summary>
    /// Each case holds a text, the path of its error and a part of the message. An empty path means
    /// the document as a whole, as for broken syntax, while a missing key is reported at the path
    /// it would have had. List places in a path count from 0, so "/actions/0/move/1" is the second
    /// number of the first move. Columns count from 1: in the text without a comma after "at",
    /// column 26 is the opening quote of "release".
    /// </summary>
    [Theory]
    [InlineData("""[]""", "", "expects an object with the keys \"actions\", found a list of 0")]
    [InlineData("""{ "actions": [], "speed": 2 }""", "/speed", "unknown key 'speed'")]
    [InlineData("""{ "action": [] }""", "/action", "did you mean 'actions'?")]
    [InlineData("""{ }""", "/actions", "must be set")]
    [InlineData("""{ "actions": { } }""", "/actions", "expects a list, found an object")]
    [InlineData("""{ "actions": [ 3 ] }""", "/actions/0", "expects an object with the keys \"at\", \"move\", \"release\", \"click\", \"walkTo\"")]
    [InlineData("""{ "actions": [ { "move": [0, 1] } ] }""", "/actions/0/at", "must be set")]
    [InlineData("""{ "actions": [ { "at": "1", "release": true } ] }""", "/actions/0/at", "expects a number, found \"1\"")]
    [InlineData("""{ "actions": [ { "at": -0.5, "release": true } ] }""", "/actions/0/at", "must be at least 0, found -0.5")]
    [InlineData("""{ "actions": [ { "at": 1e400, "release": true } ] }""", "/actions/0/at", "expects a number from")]
    [InlineData("""{ "actions": [ { "at": null, "release": true } ] }""", "/actions/0/at", "it may not be null")]
    [InlineData("""{ "actions": [ { "at": 2, "release": true }, { "at": 1, "release": true } ] }""", "/actions/1/at",
        "times must not go back: 1 comes after 2 (/actions/0/at)")]
    [InlineData("""{ "actions": [ { "at": 1 } ] }""", "/actions/0", "expects one action of \"move\", \"release\", \"click\" or \"walkTo\", found none")]
    [InlineData("""{ "actions": [ { "at": 1, "mvoe": [0, 1] } ] }""", "/actions/0/mvoe", "unknown key 'mvoe' (did you mean 'move'?)")]
    [InlineData("""{ "actions": [ { "at": 1, "move": [0, 1], "click": "Go" } ] }""", "/actions/0",
        "expects one action of \"move\", \"release\", \"click\" or \"walkTo\", found \"move\" and \"click\"")]
    [InlineData("""{ "actions": [ { "at": 1, "move": "up" } ] }""", "/actions/0/move", "expects [x, y], found \"up\"")]
    [InlineData("""{ "actions": [ { "at": 1, "move": [0, 1, 0] } ] }""", "/actions/0/move", "found a list of 3")]
    [InlineData("""{ "actions": [ { "at": 1, "move": [0, 1.5] } ] }""", "/actions/0/move/1", "must be from -1 to 1, found 1.5")]
    [InlineData("""{ "actions": [ { "at": 1, "release": false } ] }""", "/actions/0/release", "expects true, found false")]
    [InlineData("""{ "actions": [ { "at": 1, "release": null } ] }""", "/actions/0/release", "it may not be null")]
    [InlineData("""{ "actions": [ { "at": 1, "click": " " } ] }""", "/actions/0/click", "expects a string that is not blank, found \" \"")]
    [InlineData("""{ "actions": [ { "at": 1 "release": true } ] }""", "", "line 1, column 26: not valid JSON")]
    [InlineData("""{ "actions": [ { "at": 1, "at": 2, "release": true } ] }""", "", "not valid JSON")]
    [InlineData("""{ "actions": [ { "at": 1, "click": "\ud800" } ] }""", "/actions/0/click", "a string holds an escaped lone surrogate")]
    [InlineData("""{ "actions": [ { "at": 1, "walkTo": 3 } ] }""", "/actions/0/walkTo", "expects a string, found 3")]
    [InlineData("""{ "actions": [ { "at": 1, "walkTo": "Tree", "within": 0 } ] }""", "/actions/0/within", "more than 0 and at most 100, found 0")]
    [InlineData("""{ "actions": [ { "at": 1, "walkTo": "Tree", "giveUpAfter": "long" } ] }""", "/actions/0/giveUpAfter", "expects a number, found \"long\"")]
    [InlineData("""{ "actions": [ { "at": 1, "move": [1, 0], "within": 2 } ] }""", "/actions/0/within", "belongs with \"walkTo\"")]
    [InlineData("""{ "actions": [ { "at": 1, "walkto": "Tree" } ] }""", "/actions/0/walkto", "(did you mean 'walkTo'?)")]
    [InlineData("""{ "actions": [ { "at": 1, "\udfff": 2, "release": true } ] }""", "/actions/0", "key number 2 of this object holds an escaped lone surrogate")]
    public void A_mistake_is_reported_once_at_its_json_path_saying_what_was_expected(string text, string jsonPath, string message)
    {
        // Single also forbids follow-on errors. A misspelt "mvoe" must give its unknown-key error
        // without a second one saying that the entry has no action.
        var problem = Assert.Single(Assert.Throws<InputScriptException>(() => InputScript.Parse(text, File)).Errors);

        Assert.Equal(File, problem.File);
        Assert.Equal(jsonPath, problem.JsonPath);
        // A part of the message is enough here, so wording around it may change without breaking
        // the cases.
        Assert.Contains(message, problem.Message);
    }

    /// <summary>
    /// The times run 1, 0.5, 0.75, 2, 2. A rejected time must not become the new mark: 0.75 is
    /// later than 0.5 but is still an error, because it is compared with the 1 of the first action.
    /// </summary>
    [Fact]
    public void Every_mistake_of_a_file_is_reported_at_once_and_a_time_that_goes_back_is_measured_from_the_last_good_one()
    {
        const string text = """
            { "actions": [
                { "at": 1, "move": [0, 1] },
                { "at": 0.5, "release": true },
                { "at": 0.75, "click": "Go" },
                { "at": 2, "move": [3, 0] },
                { "at": 2 }
            ] }
            """;

        var errors = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, File)).Errors;

        // Errors come in document order, and the later checks go on after the earlier ones fail.
        // The last entry has a good time but no action, so its path names the entry and not a key.
        Assert.Equal(["/actions/1/at", "/actions/2/at", "/actions/3/move/0", "/actions/4"], errors.Select(e => e.JsonPath));
        Assert.Contains("0.75 comes after 1 (/actions/0/at)", errors[1].Message);
    }

    [Fact]
    public void A_script_file_that_is_not_there_is_one_error_naming_it()
    {
        // The random folder name keeps an earlier run or another test from having created the
        // path.
        var path = Path.Combine(Path.GetTempPath(), "stockade-no-such-folder", Guid.NewGuid().ToString("N"), "play.json");

        var problem = Assert.Single(Assert.Throws<InputScriptException>(() => InputScript.Load(path)).Errors);

        // With no place in the JSON to name, the error's text is just the file and the message,
        // joined by a colon.
        Assert.Equal($"{path}: cannot be read: there is no such file", problem.ToString());
    }
}
