/*
 * Feeds broken content to the loader and checks that each mistake is reported at the right file
 * and JSON path, with a message that tells an author what was expected. Two tables of cases go
 * through one shared assertion: mistakes of form and reference, and values that parse but lie
 * outside what the game can use. Small helpers build the JSON for the common shapes, so a case
 * shows just the faulty part. The later tests cover what a table row cannot: exact error counts,
 * raw bytes, a named pipe, the exception's text and a missing folder.
 */
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

/// <summary>
/// A new case needs a scenario name, the files as pairs of path and text, then the expected file,
/// path and message part. The file is written with the display root "content/" in front, whereas
/// the paths of the input files are relative to the content folder. An empty JSON path stands for
/// an error about the file as a whole, such as JSON that does not parse.
/// </summary>
public class ContentErrorTests
{
    /// <summary>
    /// Wraps the text of a JSON array as the scene's objects, which is why expected paths begin
    /// with /objects/0 for its first entry. With two dollar signs, single braces are plain JSON and
    /// only double braces insert a value.
    /// </summary>
    private static (string, string) Scene(string objects) => ("scenes/Main.json", $$"""{ "objects": {{objects}} }""");

    /// <summary>
    /// Takes the members of the components object without their outer braces. The one object is
    /// named "A" and has no parent, so messages call it '/A', and a field of its component X is
    /// found at /objects/0/components/X.
    /// </summary>
    private static string One(string components) => $$"""[ { "name": "A", "components": { {{components}} } } ]""";

    /// <summary>
    /// Makes an object whose button calls a method on the object itself, which carries just a
    /// Button and a Tally. The result is an objects array and still has to go through Scene. "Bump"
    /// fails on its form, because the component type is missing; "Counter.Bump" has the right form
    /// but fails because '/A' has no Counter; "Tally.Add" gets as far as the method and fails on
    /// its parameters.
    /// </summary>
    private static string Wired(string method) =>
        One($$"""  "Button": { "onClick": [ { "target": "/A", "method": "{{method}}" } ] }, "Tally": {} """);

    /// <summary>Files, then the file, JSON path and part of the message of the error they must report.</summary>
    public static TheoryData<string, (string, string)[], string, string, string> Cases => new()
    {
        { "misspelt field", [Scene(One("""  "Recorder": { "lable": "x" } """))],
            "content/scenes/Main.json", "/objects/0/components/Recorder/lable", "Recorder has no authored field 'lable' (did you mean 'label'?)" },
        { "wrong value kind", [Scene(One("""  "Everything": { "Whole": "three" } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Whole", "Everything.Whole expects a whole number, found \"three\"" },
        { "fraction for an int", [Scene(One("""  "Everything": { "Whole": 1.5 } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Whole", "expects a whole number, found 1.5" },
        { "unknown enum name", [Scene(One("""  "Everything": { "Mood": "angry" } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Mood", "expects one of Calm, Angry, found \"angry\" (did you mean 'Angry'?)" },
        { "short vector", [Scene(One("""  "Everything": { "Point": [1, 2] } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Point", "expects [x, y, z], found a list of 2" },
        { "bad colour", [Scene(One("""  "Everything": { "Tint": "red" } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Tint", "expects a colour" },
        { "unknown layer in a mask", [Scene(One("""  "Everything": { "Mask": ["Ground", "Enemy"] } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Mask/1", "the name of a layer of the project, found \"Enemy\" (did you mean 'Enemies'?)" },
        { "error inside a list of records", [Scene(One("""  "Everything": { "Nested": { "Kind": "k", "Items": [ {}, { "Count": "x" } ] } } """)), ("assets/k.json", """{ "Thing": {} }""")],
            "content/scenes/Main.json", "/objects/0/components/Everything/Nested/Items/1/Count", "Amount.Count expects a whole number" },
        { "required record field missing", [Scene(One("""  "Everything": { "Nested": { "Items": [] } } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Nested/Kind", "Needs.Kind must be set" },
        { "null for a value that may not be null", [Scene(One("""  "NeedsTarget": { "Target": null } """))],
            "content/scenes/Main.json", "/objects/0/components/NeedsTarget/Target", "NeedsTarget.Target expects a value; it may not be null" },
        { "required reference left unset", [Scene(One("""  "NeedsTarget": {} """))],
            "content/scenes/Main.json", "/objects/0", "NeedsTarget.Target must be set (on '/A')" },
        { "unknown component type", [Scene(One("""  "Recordr": {} """))],
            "content/scenes/Main.json", "/objects/0/components/Recordr", "there is no component type 'Recordr' (did you mean 'Recorder'?)" },
        { "path to a missing object", [Scene(One("""  "Everything": { "Target": "/Nobody" } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Target", "'/Nobody' does not lead to an object: no object named 'Nobody'" },
        { "empty path for a required reference", [Scene("""[ { "name": "A", "components": { "NeedsTarget": { "Target": "" } }, "children": [ { "name": "B" } ] } ]""")],
            "content/scenes/Main.json", "/objects/0/components/NeedsTarget/Target",
            "NeedsTarget.Target: '' does not lead to an object: the path is empty; name a part (such as \"Canvas/Needs\"), or write \".\" for the object itself" },
        { "empty path for an optional reference", [Scene(One("""  "NeedsTarget": { "Target": ".", "Optional": "" } """))],
            "content/scenes/Main.json", "/objects/0/components/NeedsTarget/Optional", "the path is empty; name a part (such as \"Canvas/Needs\"), or write \".\" for the object itself; leave the field out or write null for none" },
        { "empty path in a list of references", [Scene(One("""  "Everything": { "Places": [".", ""] } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Places/1", "Everything.Places[1]: '' does not lead to an object: the path is empty" },
        { "empty part path", [Scene("""[ { "template": "t", "parts": { "": { "active": false } } } ]"""), ("templates/t.json", """{ "name": "T", "children": [ { "name": "Leg" } ] }""")],
            "content/scenes/Main.json", "/objects/0/parts/", "'T' has no single part '': the path is empty" },
        { "ambiguous path", [Scene("""[ { "name": "A", "components": { "Everything": { "Target": "/B" } } }, { "name": "B" }, { "name": "B" } ]""")],
            "content/scenes/Main.json", "/objects/0/components/Everything/Target", "2 objects under the scene's top are named 'B'" },
        { "referenced object lacks the component", [Scene("""[ { "name": "A", "components": { "Everything": { "Other": "/B" } } }, { "name": "B", "components": { "Marked": {} } } ]""")],
            "content/scenes/Main.json", "/objects/0/components/Everything/Other", "expects an object with a Recorder, but '/B' has no Recorder (it has: Marked)" },
        { "unknown asset", [Scene(One("""  "Everything": { "Asset": "kinds/wod" } """)), ("assets/kinds/wood.json", """{ "Thing": {} }""")],
            "content/scenes/Main.json", "/objects/0/components/Everything/Asset", "there is no asset 'kinds/wod' (did you mean 'kinds/wood'?)" },
        { "asset of the wrong type", [Scene(One("""  "Everything": { "Asset": "other" } """)), ("assets/other.json", """{ "OtherThing": {} }""")],
            "content/scenes/Main.json", "/objects/0/components/Everything/Asset", "expects a Thing asset, but 'other' is a OtherThing" },
        { "unknown template", [Scene("""[ { "template": "towr" } ]"""), ("templates/tower.json", """{ "name": "Tower" }""")],
            "content/scenes/Main.json", "/objects/0/template", "there is no template 'towr' (did you mean 'tower'?)" },
        { "template without the referenced component", [Scene(One("""  "Everything": { "Spawn": "plain" } """)), ("templates/plain.json", """{ "name": "Plain" }""")],
            "content/scenes/Main.json", "/objects/0/components/Everything/Spawn", "expects a template with a Recorder on its root, but 'plain' has no components" },
        { "template that contains itself", [("templates/loop.json", """{ "name": "Loop", "children": [ { "template": "loop" } ] }""")],
            "content/templates/loop.json", "/children/0/template", "template 'loop' contains itself" },
        { "set on an object without a template", [Scene("""[ { "name": "A", "set": { "Recorder": {} } } ]""")],
            "content/scenes/Main.json", "/objects/0/set", "'set' changes the components of a template copy" },
        { "set on a component the template lacks", [Scene("""[ { "template": "t", "set": { "Marked": {} } } ]"""), ("templates/t.json", """{ "name": "T", "components": { "Recorder": {} } }""")],
            "content/scenes/Main.json", "/objects/0/set/Marked", "'T' has no Marked to set (it has: Recorder)" },
        { "unknown entry key", [Scene("""[ { "name": "A", "postion": [0, 0, 0] } ]""")],
            "content/scenes/Main.json", "/objects/0/postion", "an object entry has no key 'postion' (did you mean 'position'?)" },
        { "unknown tag", [Scene("""[ { "name": "A", "tag": "Enemy" } ]""")],
            "content/scenes/Main.json", "/objects/0/tag", "'Enemy' is not a tag of the project" },
        { "asset referring to a scene object", [("assets/bad.json", """{ "Thing": { "Spawn": "x", "Title": 3 } }"""), ("templates/x.json", """{ "name": "X", "components": { "Recorder": {} } }""")],
            "content/assets/bad.json", "/Thing/Title", "Thing.Title expects a string, found 3" },
        { "unknown asset type", [("assets/bad.json", """{ "Thingy": {} }""")],
            "content/assets/bad.json", "/Thingy", "there is no data-asset type 'Thingy' (did you mean 'Thing'?)" },
        { "pair with a text in it", [Scene(One("""  "Everything": { "Grid": ["a", 1] } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Grid", "expects [x, y] whole numbers" },
        { "null tag", [Scene("""[ { "name": "A", "tag": null } ]""")],
            "content/scenes/Main.json", "/objects/0/tag", "tag expects a value; it may not be null" },
        { "null name", [Scene("""[ { "name": null } ]""")],
            "content/scenes/Main.json", "/objects/0/name", "name expects a value; it may not be null" },
        { "infinite scale", [Scene("""[ { "name": "A", "scale": 1e39 } ]""")],
            "content/scenes/Main.json", "/objects/0/scale", "scale expects a number" },
        { "a number in a vector beyond what a float holds", [Scene(One("""  "Everything": { "Point": [1, 1e308, 0] } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Point/1",
            "Everything.Point[1] expects a number from -3.40282347E+38 to 3.40282347E+38, found 1e308" },
        { "a position beyond what a float holds", [Scene("""[ { "name": "A", "position": [1e308, 0, 0] } ]""")],
            "content/scenes/Main.json", "/objects/0/position/0", "position[0] expects a number from -3.40282347E+38 to 3.40282347E+38, found 1e308" },
        { "a rotation angle beyond what a float holds", [Scene("""[ { "name": "A", "rotation": [0, -1e39, 0] } ]""")],
            "content/scenes/Main.json", "/objects/0/rotation/1", "rotation[1] expects a number from -3.40282347E+38" },
        { "a whole number beyond what an int holds", [Scene(One("""  "Everything": { "Whole": 3000000000 } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Whole", "Everything.Whole expects a whole number from -2147483648 to 2147483647, found 3000000000" },
        { "a number beyond what a double holds", [Scene(One("""  "Everything": { "Precise": 1e400 } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Precise",
            "Everything.Precise expects a number from -1.79769313E+308 to 1.79769313E+308, found 1e400" },
        { "a pair of whole numbers with one beyond an int", [Scene(One("""  "Everything": { "Grid": [1, 1e10] } """))],
            "content/scenes/Main.json", "/objects/0/components/Everything/Grid/1", "Everything.Grid[1] expects a whole number from -2147483648 to 2147483647, found 1e10" },
        { "a curve key beyond what a float holds", [Scene(One("""  "ParticleEffect": { "sizeOverLifetime": [[0, 1], [1, 1e300]] } """))],
            "content/scenes/Main.json", "/objects/0/components/ParticleEffect/sizeOverLifetime/1/1", "ParticleEffect.sizeOverLifetime[1][1] expects a number from -3.40282347E+38" },
        { "part path shared by two parts", [Scene("""[ { "template": "t", "parts": { "Leg": { "active": false } } } ]"""),
                ("templates/t.json", """{ "name": "T", "children": [ { "name": "Leg" }, { "name": "Leg" } ] }""")],
            "content/scenes/Main.json", "/objects/0/parts/Leg", "2 objects under /T are named 'Leg'" },
        { "button call without a component type", [Scene(Wired("Bump"))],
            "content/scenes/Main.json", "/objects/0/components/Button/onClick/0", "method 'Bump' should read \"ComponentType.Method\"" },
        { "button call on a component the target lacks", [Scene(Wired("Counter.Bump"))],
            "content/scenes/Main.json", "/objects/0/components/Button/onClick/0", "method 'Counter.Bump': '/A' has no Counter (it has: Button, Tally)" },
        { "button call of a method with parameters", [Scene(Wired("Tally.Add"))],
            "content/scenes/Main.json", "/objects/0/components/Button/onClick/0", "Tally has no public method Add() without parameters that returns nothing; it has: Bump" },
        { "button call of a method that returns a value", [Scene(Wired("Tally.Total"))],
            "content/scenes/Main.json", "/objects/0/components/Button/onClick/0", "Tally has no public method Total()" },
        { "button call of a misspelt method", [Scene(Wired("Tally.Bmp"))],
            "content/scenes/Main.json", "/objects/0/components/Button/onClick/0", "(did you mean 'Bump'?)" },
        { "button call of an engine method", [Scene(Wired("Tally.StopAllRoutines"))],
            "content/scenes/Main.json", "/objects/0/components/Button/onClick/0", "Tally has no public method StopAllRoutines()" },
        { "button call without a target", [Scene(One("""  "Button": { "onClick": [ { "method": "Tally.Bump" } ] } """))],
            "content/scenes/Main.json", "/objects/0/components/Button/onClick/0/target", "ComponentCall.target must be set" },
        { "invalid JSON", [("scenes/Main.json", "{ \"objects\": [\n  { \"name\": \"A\" \"x\": 1 }\n] }")],
            "content/scenes/Main.json", "", "line 2, column 17: not valid JSON" },
        { "duplicate key", [("scenes/Main.json", """{ "objects": [ { "name": "A", "name": "B" } ] }""")],
            "content/scenes/Main.json", "", "not valid JSON" },
    };

    /// <summary>
    /// Shortens the paths of errors that belong to one field. A rule that weighs several fields
    /// against each other is reported at the object instead: farClip 5 with nearClip 10 is an error
    /// at /objects/0, since neither field is wrong by itself.
    /// </summary>
    private const string Path0 = "/objects/0/components";

    /// <summary>Values the field types accept but the game cannot use, each declared or checked beside its field.</summary>
    public static TheoryData<string, (string, string)[], string, string, string> OutOfRange => new()
    {
        { "a negative size", [Scene(One("""  "BoxCollider": { "size": [1, -2, 1] } """))],
            "content/scenes/Main.json", $"{Path0}/BoxCollider/size/1", "BoxCollider.size must be more than 0 and at most 10000, found -2" },
        { "a cell size of 0", [Scene(One("""  "NavigationSurface": { "cellSize": 0 } """))],
            "content/scenes/Main.json", $"{Path0}/NavigationSurface/cellSize", "NavigationSurface.cellSize must be more than 0, found 0" },
        { "a fraction above 1", [Scene(One("""  "Slider": { "value": 1.5 } """))],
            "content/scenes/Main.json", $"{Path0}/Slider/value", "Slider.value must be from 0 to 1, found 1.5" },
        { "a negative font size", [Scene(One("""  "TextLabel": { "fontSize": -3 } """))],
            "content/scenes/Main.json", $"{Path0}/TextLabel/fontSize", "TextLabel.fontSize must be more than 0 and at most 1000, found -3" },
        { "a negative count", [Scene(One("""  "ParticleEffect": { "burst": -1 } """))],
            "content/scenes/Main.json", $"{Path0}/ParticleEffect/burst", "ParticleEffect.burst must be at least 0, found -1" },
        { "an array too large to make", [Scene(One("""  "ParticleEffect": { "capacity": 2000000000 } """))],
            "content/scenes/Main.json", $"{Path0}/ParticleEffect/capacity", "must be from 0 to 100000, found 2000000000" },
        { "a negative mass", [Scene(One("""  "Rigidbody": { "mass": -1 } """))],
            "content/scenes/Main.json", $"{Path0}/Rigidbody/mass", "Rigidbody.mass must be more than 0 and at most 1000000, found -1" },
        { "a negative number in a record", [Scene(One("""  "Animator": { "motions": [ { "kind": "Bob", "frequency": -1 } ] } """))],
            "content/scenes/Main.json", $"{Path0}/Animator/motions/0/frequency", "must be at least 0, found -1" },
        { "a colour channel above 1", [Scene(One("""  "Image": { "color": [1, 2, 0] } """))],
            "content/scenes/Main.json", $"{Path0}/Image/color/1", "Image.color expects a colour channel from 0 to 1, found 2" },
        { "a colour channel beyond what a float holds", [Scene(One("""  "Image": { "color": [1e300, 0, 0] } """))],
            "content/scenes/Main.json", $"{Path0}/Image/color/0", "Image.color expects a colour channel from 0 to 1, found 1e300" },
        { "a ranged size beyond what a float holds", [Scene(One("""  "BoxCollider": { "size": [1, 1, 1e308] } """))],
            "content/scenes/Main.json", $"{Path0}/BoxCollider/size/2", "BoxCollider.size must be more than 0 and at most 10000, found 1e308" },
        { "a grid too large to bake", [Scene(One("""  "NavigationSurface": { "size": [10000, 10, 10000], "cellSize": 0.001 } """))],
            "content/scenes/Main.json", "/objects/0", "NavigationSurface: a surface of 10000 × 10000 at cells of 0.00100000005 would need 100000000000000 cells, and at most 4000000 are allowed" },
        { "a shape scaled past the world's bound", [Scene("""[ { "name": "A", "scale": 100, "children": [ { "name": "B", "scale": 100, "components": { "BoxCollider": { "size": [5, 1, 1] } } } ] } ]""")],
            "content/scenes/Main.json", "/objects/0/children/0", "BoxCollider: the shape, with the scale of its object and its parents, reaches 25000 units from the origin; the world ends 10000 units from it (on '/A/B')" },
        { "a position past the world's bound", [Scene("""[ { "name": "A", "position": [1e6, 0, 0] } ]""")],
            "content/scenes/Main.json", "/objects/0/position", "position must be from -10000 to 10000 in every axis (the world's bound), found [1000000, 0, 0]" },
        { "a scale past the world's bound", [Scene("""[ { "name": "A", "scale": 1e20 } ]""")],
            "content/scenes/Main.json", "/objects/0/scale", "scale must be from -10000 to 10000 in every axis" },
        { "a far clip before the near one", [Scene(One("""  "Camera": { "nearClip": 10, "farClip": 5 } """))],
            "content/scenes/Main.json", "/objects/0", "Camera: farClip (5) must be more than nearClip (10), or nothing is drawn" },
        { "a start scene that does not exist", [("project.json", """{ "startScene": "Mian" }"""), Scene("[]")],
            "content/project.json", "/startScene", "the start scene 'Mian' does not exist: there is no scenes/Mian.json (did you mean 'Main'?)" },
        { "an empty start scene", [("project.json", """{ "startScene": "" }"""), Scene("[]")],
            "content/project.json", "/startScene", "\"startScene\" must name a scene; it is empty" },
        { "the start scene's file deleted", [("project.json", """{ "layers": ["Default"] }"""), Scene("[]")],
            "content/project.json", "", "the start scene 'Start' does not exist" },
        { "a lone surrogate in a value", [("scenes/Main.json", """{ "objects": [ { "name": "\ud800" } ] }""")],
            "content/scenes/Main.json", "/objects/0/name", "a string holds an escaped lone surrogate" },
        { "a lone surrogate in a key", [("scenes/Main.json", """{ "objects": [ { "name": "A", "\udc00x": 1 } ] }""")],
            "content/scenes/Main.json", "/objects/0", "key number 2 of this object holds an escaped lone surrogate" },
        { "a lone surrogate in a tag", [("project.json", """{ "tags": ["\ud83d"], "startScene": "Main" }"""), Scene("[]")],
            "content/project.json", "/tags/0", "a string holds an escaped lone surrogate" },
    };

    /// <summary>
    /// The expected path goes as deep as the mistake does: an unknown second layer in a mask is
    /// reported at Mask/1, and a bad count in the second record of a list at Items/1/Count. What is
    /// absent has two places: a record's missing field is reported at the path it would have had,
    /// while a component's required reference that was left out is reported at the object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_is_reported_with_its_file_json_path_and_what_was_expected(
        string scenario, (string, string)[] files, string file, string path, string message)
    {
        // Loads the case's files and hands back the errors of that load, so the cases share no
        // content with each other.
        var errors = ContentFixture.Errors(files);

        // File and path must match exactly, but the message only has to contain the expected part,
        // so a case can leave out suggestions or endings it is not about. Other errors may be
        // present as well; tests that care about the number of errors use Assert.Single or a
        // count. On failure all reported errors are printed, one to a line.
        Assert.True(errors.Any(e => e.File == file && e.JsonPath == path && e.Message.Contains(message, StringComparison.Ordinal)),
            $"{scenario}: no error at {file} {path} saying \"{message}\"; got:{Environment.NewLine}" +
            string.Join(Environment.NewLine, errors));
    }

    /// <summary>
    /// Runs the same assertion as the other table under a name of its own. Two rows rest on
    /// arithmetic. A surface of 10000 by 10000 at cells of 0.001 needs 10000000 cells along each
    /// side, so 100000000000000 in all, against a limit of 4000000. A box 5 wide under two nested
    /// scales of 100 is 50000 wide, so it reaches 25000 from the origin, past the bound of 10000.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_the_game_cannot_use_are_reported_with_their_file_json_path_and_range(
        string scenario, (string, string)[] files, string file, string path, string message) =>
        Bad_content_is_reported_with_its_file_json_path_and_what_was_expected(scenario, files, file, path, message);

    /// <summary>
    /// A string that is not text makes the rest of the file unreliable, so the loader must stop at
    /// that error and not add others that come from the same file.
    /// </summary>
    [Fact]
    public void A_file_that_holds_something_other_than_text_is_one_error_and_nothing_follows_from_it()
    {
        // The raw string leaves the backslash alone, so the file holds the six characters of a
        // JSON escape and it is the JSON reader that meets the surrogate. The misspelt "lable" is
        // there as bait: in a readable file it is an error of its own, as the first row of Cases
        // shows.
        var errors = ContentFixture.Errors(
            ("scenes/Main.json", """{ "objects": [ { "name": "\ud800", "components": { "Recorder": { "lable": 1 } } } ] }"""));

        // Assert.Single proves that the bait was not reported. The comparison covers the whole
        // text, which ToString builds as file, path and message joined by colons; the doubled
        // backslash here is a single one in the message.
        Assert.Equal("content/scenes/Main.json: /objects/0/name: a string holds an escaped lone surrogate (such as \\ud800), " +
                     "which is not a character; write the character itself or a whole pair", Assert.Single(errors).ToString());
    }

    /// <summary>
    /// A component's check across its fields must not run on a field that has already failed its
    /// own range, or one mistake would be reported twice.
    /// </summary>
    [Fact]
    public void A_value_out_of_range_is_not_checked_again_by_its_owner()
    {
        // The size is chosen so that the second check would have something to say: cells of 0.5 on
        // a side of 10000 make 20000 by 20000, or 400000000 cells, far over the 4000000 allowed.
        // Only the negative sign should be reported.
        var errors = ContentFixture.Errors(Scene(One("""  "NavigationSurface": { "cellSize": -0.5, "size": [10000, 10, 10000] } """)));

        // Compares the message alone, and Assert.Single fails if the surface's own check added a
        // second error.
        Assert.Equal("NavigationSurface.cellSize must be more than 0, found -0.5", Assert.Single(errors).Message);
    }

    /// <summary>
    /// Covers two byte-level matters in one folder: a mark in front of the project file that must
    /// be skipped, and a scene that cannot be decoded.
    /// </summary>
    [Fact]
    public void Bytes_that_are_not_utf8_are_reported_with_their_offset_and_a_byte_order_mark_is_accepted()
    {
        var errors = ErrorsOfFolder(directory =>
        {
            // The three leading bytes are the UTF-8 byte order mark. If they were not skipped, the
            // project file would fail to parse and its start scene would never be looked up.
            File.WriteAllBytes(Path.Combine(directory, "project.json"), [0xEF, 0xBB, 0xBF, .. "{ \"startScene\": \"Main\" }"u8]);
            // 0xC3 opens a two-byte character, and 0x28 cannot continue one. The text in front of
            // it is 26 bytes long, which puts the bad byte at offset 26, counted from 0.
            File.WriteAllBytes(Path.Combine(directory, "scenes", "Main.json"), [.. "{ \"objects\": [ { \"name\": \""u8, 0xC3, 0x28, .. "\" } ] }"u8]);
        });

        // The first error proves that the project file was read past its mark, since the name
        // 'Main' comes from inside it. The scene counts as missing because its file could not be
        // read. The order is part of the check: project file first.
        Assert.Equal(["content/project.json: /startScene: the start scene 'Main' does not exist: there is no scenes/Main.json",
                      "content/scenes/Main.json: is not UTF-8 text: the byte at offset 26 cannot be read"], errors);
    }

    /// <summary>
    /// Opening a pipe for reading normally waits until somebody opens it for writing, and here
    /// nobody does, so the loader has to look at the kind of file before it opens it. A loader that
    /// did not would hang this test instead of failing it.
    /// </summary>
    [Fact]
    public void A_pipe_among_the_content_files_is_reported_instead_of_holding_the_loading_for_ever()
    {
        // The pipe is made through a direct call into libc, so on other systems the test ends here
        // without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var errors = ErrorsOfFolder(directory =>
        {
            // Project and scene are both valid, so the pipe is the only thing left to complain
            // about.
            File.WriteAllText(Path.Combine(directory, "project.json"), """{ "startScene": "Main" }""");
            File.WriteAllText(Path.Combine(directory, "scenes", "Main.json"), """{ "objects": [] }""");
            // mkfifo returns 0 on success; asserting it here keeps a pipe that was not made from
            // looking like a fault of the loader. The mode is octal 644, written in hexadecimal
            // because C# has no octal literals. The .json ending makes the pipe look like one more
            // scene.
            Assert.Equal(0, mkfifo(Path.Combine(directory, "scenes", "Pipe.json"), 0x1A4));
        });

        // The whole list is compared, so the valid project and scene must add no error of their
        // own.
        Assert.Equal(["content/scenes/Pipe.json: is not a regular file (a pipe, a device or a socket); content files are plain files"], errors);
    }

    /// <summary>The errors of a content folder made byte by byte (for what inline JSON text cannot hold).</summary>
    private static string[] ErrorsOfFolder(Action<string> write)
    {
        // Creates a new folder with a unique name under the system's temporary folder, so tests
        // that run at the same time do not meet.
        var directory = Directory.CreateTempSubdirectory("stockade-content-").FullName;
        try
        {
            // Made before the callback runs, so that callbacks can write straight into scenes.
            Directory.CreateDirectory(Path.Combine(directory, "scenes"));
            // The callback gets the real path on disk, and everything it writes must be finished
            // when it returns, because loading starts right after.
            write(directory);
            // The load has to fail: Assert.Throws fails the test if nothing is thrown or if the
            // exception is of another type. The last argument is the name shown in errors in place
            // of the random folder, which lets the tests compare whole texts. The errors become an
            // array of strings before the folder is removed.
            return Assert.Throws<ContentException>(() => ContentLoader.Load(directory, ContentFixture.Types, "content"))
                .Errors.Select(e => e.ToString()).ToArray();
        }
        finally
        {
            // Runs after a failed assertion too, and takes the scenes folder and a pipe in it
            // along.
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// .NET has no method of its own for making a named pipe at a chosen path, so the C function is
    /// called directly. The path is passed as UTF-8, and the function gives 0 for success and -1
    /// for failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// An author should be able to mend everything in one go, so an error in one object, component
    /// or file must not hide those in the others.
    /// </summary>
    [Fact]
    public void Every_error_of_every_file_is_reported_at_once()
    {
        // Four mistakes in two files: the keys "lable" and "nme" and the text given for "steps" in
        // the scene, and the key "Titel" in the asset. Two of them sit in the same component,
        // which shows that reading goes on after the first bad field.
        var errors = ContentFixture.Errors(
            Scene("""[ { "name": "A", "components": { "Recorder": { "lable": 1, "steps": "yes" } } }, { "nme": "B" } ]"""),
            ("assets/a.json", """{ "Thing": { "Titel": "x" } }"""));

        // An exact count, so an error that is lost and an error that is reported twice both fail.
        Assert.Equal(4, errors.Count);
        // Reduced to distinct names and sorted, so the check does not depend on the order in which
        // the files are read.
        Assert.Equal(["content/assets/a.json", "content/scenes/Main.json"], errors.Select(e => e.File).Distinct().Order());
    }

    /// <summary>
    /// Somebody who sees only the exception's text, in a log for example, must still learn where
    /// the mistake is.
    /// </summary>
    [Fact]
    public void The_exception_message_lists_every_error_with_its_place()
    {
        // Uses Load rather than Errors, because the exception itself is what is examined here.
        var exception = Assert.Throws<ContentException>(() => ContentFixture.Load(
            Scene("""[ { "name": "A", "components": { "Recorder": { "lable": 1 } } } ]""")));

        // Only the beginning of the error is compared, so the suggestion that follows the field's
        // name is left to the table of cases.
        Assert.Contains("content/scenes/Main.json: /objects/0/components/Recorder/lable: Recorder has no authored field 'lable'", exception.Message);
    }

    /// <summary>
    /// A wrong path to the content is also a ContentException, so callers need just one kind of
    /// handling for content that cannot be loaded.
    /// </summary>
    [Fact]
    public void A_missing_content_folder_is_reported_as_such()
    {
        // No display root is passed here, and nothing is created on disk: the test relies on this
        // path not existing.
        var exception = Assert.Throws<ContentException>(() =>
            ContentLoader.Load("/nonexistent/content", ContentFixture.Types));

        // Checks the wording without the path, which the call above leaves to the loader to
        // present.
        Assert.Contains("the content folder does not exist", exception.Message);
    }
}
