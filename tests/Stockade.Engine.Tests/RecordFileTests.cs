/*
 * Checks how JSON is read into records whose fields declare their rules through attributes. The
 * small nested types act as the schema, and RecordFile.Read fills one of them while gathering
 * problems, each with a JSON path and a message, instead of stopping at the first. Many expected
 * messages quote the field names in declaration order, so reordering or renaming fields changes
 * them. The last test goes to AuthoredType directly, because a badly declared type is refused with
 * an exception and not listed as a problem of the file.
 */
using System.Text.Json;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Tests;

public sealed class RecordFileTests
{
    /// <summary>
    /// Only a label that appears in the problems; the JSON comes from strings and no such file is
    /// opened. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "plan.json";

    /// <summary>A speed written as a word or as a number of steps a second.</summary>
    private readonly record struct Pace(int StepsPerSecond) : IAuthoredValue<Pace>
    {
        /// <summary>
        /// Is placed after "expects" in the message, so it must read as the rest of that sentence.
        /// </summary>
        public static string Expected => "\"slow\", \"fast\" or steps a second from 1 to 10";

        public static bool TryRead(JsonElement json, out Pace value)
        {
            // The default value, with 0 steps, marks a failed read. That works only because each
            // accepted form gives at least 1: "fast" gives 10 and succeeds, "brisk" gives 0 and
            // fails.
            value = json.ValueKind switch
            {
                JsonValueKind.String when json.GetString() == "slow" => new Pace(1),
                JsonValueKind.String when json.GetString() == "fast" => new Pace(10),
                JsonValueKind.Number when json.TryGetInt32(out var steps) && steps is >= 1 and <= 10 => new Pace(steps),
                _ => default,
            };
            return value.StepsPerSecond > 0;
        }
    }

    /// <summary>
    /// The first argument is the word used in the message, as in "expects one step of", and the
    /// rest are the fields of which exactly one must be given.
    /// </summary>
    [OneOf("step", nameof(go), nameof(wait))]
    private sealed class Step
    {
        /// <summary>
        /// Nullable so that a missing key can be told from a time of 0, which is allowed. A
        /// required field of plain double is refused, as RequiredButNeverUnset shows.
        /// </summary>
        [Authored(Required = true), AtLeast(0)] public double? at;
        [Authored, NotBlank] public string? go;
        [Authored, Positive(Max = 60)] public double? wait;
        /// <summary>
        /// A step that leaves this out gets 1, even a waiting one; writing it without "go" is a
        /// mistake.
        /// </summary>
        [Authored, Positive(Max = 10), OnlyWith(nameof(go))] public float speed = 1;
    }

    private sealed class Window
    {
        [Authored, Range(1, 100)] public int width = 40;
        [Authored, Range(1, 100)] public int height = 30;
    }

    private sealed class Plan
    {
        [Authored] public string? title;
        /// <summary>
        /// With neither an initialiser nor a nullable type, this key must be present although the
        /// attribute does not say so: leaving it out gives "must be set". The nullable title may be
        /// missing.
        /// </summary>
        [Authored] public Step[] steps;
        [Authored] public Window window = new();
        [Authored] public Pace pace = new(5);
        [Authored] public Vector2 start;
    }

    /// <summary>
    /// Kept apart from Plan because a layer mask cannot be read from a file alone, and as a field
    /// there it would add a problem to the other tests.
    /// </summary>
    private sealed class Masked
    {
        [Authored] public LayerMask seen;
    }

    /// <summary>
    /// The record comes back even when there are problems, so tests can check what was kept next to
    /// what was reported.
    /// </summary>
    private static RecordFile Read(string text, out Plan? plan)
    {
        var file = new RecordFile(File, JsonDocument.Parse(text).RootElement);
        plan = file.Read<Plan>();
        return file;
    }

    /// <summary>
    /// Defaults hold at every depth: the window gives only a height of 60 and keeps its width of
    /// 40, and the second step keeps the speed of 1.
    /// </summary>
    [Fact]
    public void A_good_file_reads_into_its_record_and_what_it_leaves_out_keeps_its_initialiser()
    {
        var file = Read("""
            { "title": "Morning", "steps": [ { "at": 0, "go": "Well", "speed": 2.5 }, { "at": 3, "wait": 1.5 } ],
              "window": { "height": 60 }, "pace": "fast" }
            """, out var plan);

        Assert.Empty(file.Errors);
        Assert.Equal("Morning", plan!.title);
        Assert.Equal([(0.0, "Well", (double?)null, 2.5f), (3.0, null, 1.5, 1f)],
            plan.steps.Select(s => (s.at!.Value, s.go, s.wait, s.speed)));
        Assert.Equal((40, 60), (plan.window.width, plan.window.height));
        Assert.Equal(new Pace(10), plan.pace);
        Assert.Equal(Vector2.Zero, plan.start);
    }

    /// <summary>
    /// Each text must give exactly one problem, so a mistake may not cause follow-ups. "step" is
    /// taken for a misspelt "steps", and the missing "steps" is not reported too; "goo" likewise
    /// silences the complaint that no step was chosen. A speed of 99 beside "wait" is reported for
    /// its missing partner only, not for its range.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        // the file, the JSON path of its one problem, the whole message
        { """[1, 2]""", "", "expects an object with the keys \"title\", \"steps\", \"window\", \"pace\", \"start\", found a list of 2" },
        { """{ "steps": [], "titel": "x" }""", "/titel", "unknown key 'titel' (did you mean 'title'?)" },
        { """{ "steps": [], "colour": "red" }""", "/colour",
            "unknown key 'colour'; expected \"title\", \"steps\", \"window\", \"pace\" or \"start\"" },
        { """{ "steps": [], "title": 3 }""", "/title", "expects a string, found 3" },
        { """{ "steps": [], "start": [1] }""", "/start", "expects [x, y], found a list of 1" },
        { """{ "steps": [], "window": { "width": 101 } }""", "/window/width", "must be from 1 to 100, found 101" },
        { """{ "steps": [], "window": { "width": 1.5 } }""", "/window/width", "expects a whole number, found 1.5" },
        { """{ "steps": [], "window": [] }""", "/window", "expects an object with the keys \"width\", \"height\", found a list of 0" },
        { """{ "steps": [], "pace": "brisk" }""", "/pace", "expects \"slow\", \"fast\" or steps a second from 1 to 10, found \"brisk\"" },
        { """{ "steps": [], "pace": null }""", "/pace", "expects a value; it may not be null, found null" },
        { """{ "title": "x" }""", "/steps", "must be set" },
        { """{ "step": [] }""", "/step", "unknown key 'step' (did you mean 'steps'?)" },
        { """{ "steps": [ { "go": "Well" } ] }""", "/steps/0/at", "must be set" },
        { """{ "steps": [ { "at": "soon", "go": "Well" } ] }""", "/steps/0/at", "expects a number, found \"soon\"" },
        { """{ "steps": [ { "at": -1, "go": "Well" } ] }""", "/steps/0/at", "must be at least 0, found -1" },
        { """{ "steps": [ { "at": 1e400, "go": "Well" } ] }""", "/steps/0/at",
            "expects a number from -1.79769313E+308 to 1.79769313E+308, found 1e400" },
        { """{ "steps": [ { "at": 1 } ] }""", "/steps/0", "expects one step of \"go\" or \"wait\", found none" },
        { """{ "steps": [ { "at": 1, "go": "Well", "wait": 2 } ] }""", "/steps/0", "expects one step of \"go\" or \"wait\", found \"go\" and \"wait\"" },
        { """{ "steps": [ { "at": 1, "goo": "Well" } ] }""", "/steps/0/goo", "unknown key 'goo' (did you mean 'go'?)" },
        { """{ "steps": [ { "at": 1, "wait": 2, "speed": 99 } ] }""", "/steps/0/speed", "belongs with \"go\"" },
        { """{ "steps": [ { "at": 1, "go": " " } ] }""", "/steps/0/go", "expects a string that is not blank, found \" \"" },
        { """{ "steps": [ { "at": 1, "go": null } ] }""", "/steps/0/go", "expects a value; it may not be null, found null" },
        { """{ "steps": [ { "at": null, "go": "Well" } ] }""", "/steps/0/at", "expects a value; it may not be null, found null" },
        { """{ "steps": [ { "at": 1, "go": "Well", "speed": 0 } ] }""", "/steps/0/speed", "must be more than 0 and at most 10, found 0" },
        { """{ "steps": [ 7 ] }""", "/steps/0",
            "expects an object with the keys \"at\", \"go\", \"wait\", \"speed\", found 7" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_reported_once_at_its_json_path_saying_what_was_expected(string text, string jsonPath, string message)
    {
        var problem = Assert.Single(Read(text, out _).Errors);

        // The owner is cleared before comparing, since record equality would otherwise include it.
        Assert.Equal(new ContentError(File, jsonPath, message), problem with { Owner = null });
    }

    [Fact]
    public void What_can_be_read_is_kept_and_a_value_that_cannot_leaves_its_field_as_it_was()
    {
        var file = Read("""
            { "title": 5, "window": { "width": 500, "height": 70 },
              "steps": [ { "at": 1, "go": "Well" }, "later", { "at": 2, "wait": "long" } ] }
            """, out var plan);

        Assert.Equal(["/title", "/window/width", "/steps/1", "/steps/2/wait"], file.Errors.Select(e => e.JsonPath));
        Assert.Null(plan!.title);
        Assert.Equal((40, 70), (plan.window.width, plan.window.height));
        // The unreadable "later" is dropped, so the array has two steps, and plan.steps[1] is the
        // one at /steps/2 in the file. Paths keep counting by the JSON, not by the array.
        Assert.Equal([1.0, 2.0], plan.steps.Select(s => s.at!.Value));
        Assert.Null(plan.steps[1].wait);
    }

    /// <summary>
    /// The order follows the text of the file, not the declaration: "pace" comes before "title"
    /// here although Plan declares them the other way round.
    /// </summary>
    [Fact]
    public void Problems_are_listed_in_the_order_of_their_places_a_value_after_what_it_holds_and_a_key_left_out_before_its_object()
    {
        var file = Read("""
            { "steps": [ { "at": 1, "go": "A", "wait": 1, "speed": -1 }, { "wait": 2, "go": "B" } ], "pace": 0, "title": [] }
            """, out var plan);
        // The caller's own checks land in their places too.
        file.Error(file.PlaceOf(plan!.steps[0]) + "/go", "there is no A");
        // Added last and for the whole list, yet it must be listed after the problems inside the
        // steps and before "/pace".
        file.Error("/steps", "two steps at once");

        Assert.Equal(
        [
            "plan.json: /steps/0/go: there is no A",
            "plan.json: /steps/0/speed: must be more than 0 and at most 10, found -1",
            "plan.json: /steps/0: expects one step of \"go\" or \"wait\", found \"go\" and \"wait\"",
            "plan.json: /steps/1/at: must be set",
            "plan.json: /steps/1: expects one step of \"go\" or \"wait\", found \"go\" and \"wait\"",
            "plan.json: /steps: two steps at once",
            "plan.json: /pace: expects \"slow\", \"fast\" or steps a second from 1 to 10, found 0",
            "plan.json: /title: expects a string, found a list of 0",
        ], file.Errors.Select(e => e.ToString()));
        // PlaceOf leads from a record that was read back to its JSON path, which lets callers
        // report their own findings at the right place.
        Assert.Equal("/steps/1", file.PlaceOf(plan.steps[1]));
    }

    [Fact]
    public void A_field_that_names_content_cannot_be_read_from_a_file_on_its_own()
    {
        var file = new RecordFile(File, JsonDocument.Parse("""{ "seen": ["Ground"] }""").RootElement);

        // The list of names is well formed; the read fails because of the field's type, and it is
        // reported as a problem instead of thrown.
        file.Read<Masked>();

        Assert.Contains("refers to content", Assert.Single(file.Errors).Message);
    }

    /// <summary>
    /// A plain double is 0 when its key is missing, so a check for "unset" could never fire.
    /// </summary>
    private sealed class RequiredButNeverUnset
    {
        [Authored(Required = true)] public double at;
    }

    /// <summary>
    /// The names are plain strings because nameof would not compile for "jump", which has no field
    /// here.
    /// </summary>
    [OneOf("step", "go", "jump")]
    private sealed class ChoiceOfNothing
    {
        [Authored] public string? go;
    }

    private sealed class PartnerOfNothing
    {
        [Authored, OnlyWith("go")] public float speed;
    }

    /// <summary>
    /// No JSON is involved: the exception comes from examining the type itself. It has to name the
    /// offending field or reason, so the declaration can be found.
    /// </summary>
    [Theory]
    [InlineData(typeof(RequiredButNeverUnset), "can never be unset")]
    [InlineData(typeof(ChoiceOfNothing), "'jump'")]
    [InlineData(typeof(PartnerOfNothing), "'go'")]
    public void A_record_type_that_declares_what_it_cannot_hold_is_refused_when_first_read(Type type, string message)
    {
        var exception = Assert.Throws<InvalidOperationException>(() => AuthoredType.Of(type));

        Assert.Contains(message, exception.Message);
    }
}
