/*
 * Plays input scripts through real headless runs and checks when their actions take effect and
 * what is said when they cannot. Each test writes a script to its PlayFolder, and RunHeadless
 * calls back after every frame, where the test records the engine's state or interferes with it.
 * Moves are read from the engine input and the joystick, clicks from button handlers, and warnings
 * from the returned log and harness. The expected frame numbers follow from the frame rate given
 * on the command line.
 */
using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Host.Tests;

public sealed class ScriptedRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has its own folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static readonly Vector2 Up = new(0, 1);
    /// <summary>
    /// Both axes are set, with different sizes and signs, so swapped or flipped axes would show.
    /// The length is 1 (0.36 + 0.64).
    /// </summary>
    private static readonly Vector2 DownRight = new(0.6f, -0.8f);

    /// <summary>
    /// Frames are numbered from 1; frame k starts at (k − 1) / fps seconds. At 50 fps the frames'
    /// lengths add up to a little less than 0.5 s by frame 26, which still counts as reaching it.
    /// </summary>
    [Theory]
    [InlineData(60, 31, 61, 91)]
    [InlineData(50, 26, 51, 76)]
    [InlineData(8, 5, 9, 13)]
    public void Scripted_moves_reach_the_engine_input_and_the_joystick_in_the_first_frame_that_starts_at_their_time(
        float fps, int upFrame, int turnFrame, int releaseFrame)
    {
        // At 60 fps, 0.5 s is the start of frame 31 (30 / 60); at 8 fps it is the start of frame 5
        // (4 / 8).
        folder.WriteScript("""
            { "actions": [
                { "at": 0.5, "move": [0, 1] },
                { "at": 1, "move": [0.6, -0.8] },
                { "at": 1.5, "release": true }
            ] }
            """);
        var seen = new List<(long Frame, Vector2 Input, Vector2? Joystick)>();

        PlayFolder.RunHeadless(
            engine => seen.Add((engine.Clock.FrameCount, engine.Input.MoveAxes, engine.ActiveScene?.UI.Joystick?.Axes)),
            "--headless", "--seconds", "2", "--fps", fps.ToString(CultureInfo.InvariantCulture), "--seed", "1",
            "--prefs", folder.SavePath, "--input", folder.ScriptPath);

        // The latest change is tested first, since a frame past the release is also past the two
        // earlier ones. At 60 fps, frame 61 gives DownRight and frame 91 gives zero.
        Vector2 Expected(long frame) =>
            frame >= releaseFrame ? Vector2.Zero : frame >= turnFrame ? DownRight : frame >= upFrame ? Up : Vector2.Zero;
        // The frame number is compared along with the value, so a failure shows in which frame the
        // two part.
        Assert.Equal(seen.Select(s => (s.Frame, Expected(s.Frame))), seen.Select(s => (s.Frame, s.Input)));
        // The start-up scene has no joystick; the level, loaded at the end of the first frame, has one.
        Assert.Equal(seen.Skip(1).Select(s => (s.Frame, (Vector2?)Expected(s.Frame))), seen.Skip(1).Select(s => (s.Frame, s.Joystick)));
    }

    [Fact]
    public void The_script_keeps_its_axes_until_changed_even_when_something_else_writes_the_input_between_frames()
    {
        folder.WriteScript("""{ "actions": [ { "at": 0, "move": [0, 1] }, { "at": 0.5, "release": true } ] }""");
        var seen = new List<Vector2>();

        PlayFolder.RunHeadless(
            engine =>
            {
                // The value must be read before the next line overwrites it. That write plays the
                // part of other code changing the input between frames.
                seen.Add(engine.Input.MoveAxes);
                engine.Input.MoveAxes = new Vector2(-1, 0);
            },
            "--headless", "--seconds", "1", "--fps", "10", "--prefs", folder.SavePath, "--input", folder.ScriptPath);

        // While the script holds the axes it writes them before every frame; a release hands them back.
        var left = new Vector2(-1, 0);
        // At 10 fps the release at 0.5 s comes before frame 6. Frames 1 to 5 see the script's axes
        // again despite the overwriting, frame 6 sees the zero of the release, and from frame 7
        // the outside value stays.
        Assert.Equal([Up, Up, Up, Up, Up, Vector2.Zero, left, left, left, left], seen);
    }

    /// <summary>
    /// A null warning means that the click must work. "Sign" exists but carries just a label, and
    /// so gets the same wording as "Nobody", which does not exist.
    /// </summary>
    public static TheoryData<string, string?> Clicks => new()
    {
        { "Play", null },
        { "Locked", "the control 'Locked' in scene 'Menu' is not interactable now" },
        { "Hidden", "the control 'Hidden' in scene 'Menu' is hidden or switched off now" },
        { "Sign", "scene 'Menu' has no control on an object named 'Sign'" },
        { "Nobody", "scene 'Menu' has no control on an object named 'Nobody'" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_scripted_click_presses_the_control_by_name_or_warns_and_the_run_goes_on(string name, string? warning)
    {
        folder.WriteContent("""
            [ { "name": "Screen", "components": { "Canvas": {} }, "children": [
                { "name": "Play", "components": { "UIRect": { "size": [200, 60] }, "Button": {} } },
                { "name": "Locked", "components": { "UIRect": { "size": [200, 60] }, "Button": { "interactable": false } } },
                { "name": "Hidden", "active": false, "components": { "UIRect": { "size": [200, 60] }, "Button": {} } },
                { "name": "Sign", "components": { "UIRect": { "size": [200, 60] }, "TextLabel": { "text": "Welcome" } } }
            ] } ]
            """);
        folder.WriteScript($$"""{ "actions": [ { "at": 0.25, "click": "{{name}}" } ] }""");
        var clicks = new List<long>();

        var (harness, log) = PlayFolder.RunHeadless(
            engine =>
            {
                // Handlers are added once, after the first frame, when the scene is loaded and the
                // click is still to come. Adding them in every frame would count one click many
                // times.
                if (engine.Clock.FrameCount != 1)
                    return;
                // Inactive objects are included so that a press of "Hidden" would be noticed too.
                foreach (var button in engine.ActiveScene!.FindAll<Button>(includeInactive: true))
                    button.OnClick += () => clicks.Add(engine.Clock.FrameCount);
            },
            "--headless", "--seconds", "1", "--fps", "20", "--prefs", folder.SavePath, "--content", folder.ContentPath,
            "--input", folder.ScriptPath);

        var played = Assert.Single(harness.Player!.Played);
        // At 20 fps, frame 6 starts at 5 / 20 = 0.25 s, the time of the click. An action that ends
        // in a warning still counts as played.
        Assert.Equal(6, played.Frame);
        Assert.Equal(warning, played.Warning);
        if (warning is null)
        {
            // Applied between frames 5 and 6, when the clock still reads the end of frame 5.
            Assert.Equal([5L], clicks);
            Assert.Empty(log.Messages);
        }
        else
        {
            Assert.Empty(clicks);
            var line = Assert.Single(log.Messages);
            // The warning gives the script, the entry's path, the action with its time and the
            // frame, so that the line can be understood without the script at hand.
            Assert.Equal($"warning: input script {folder.ScriptPath}: /actions/0 (click '{name}' at 0.25 s), frame 6: {warning}; the run goes on", line);
        }
    }

    [Fact]
    public void Actions_the_run_does_not_reach_are_named_in_one_warning_when_it_ends()
    {
        folder.WriteScript("""
            { "actions": [ { "at": 0.5, "move": [0, 1] }, { "at": 3, "release": true }, { "at": 4, "move": [1, 0] } ] }
            """);

        var (harness, log) = PlayFolder.RunHeadless(_ => { }, "--headless", "--seconds", "2", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath);

        Assert.Equal([1, 2], harness.Player!.Unplayed.Select(a => a.Index));
        // Two entries are left over, but one line covers both: it gives their number and the path
        // and time of the first.
        Assert.Equal([$"warning: input script {folder.ScriptPath}: the run ended at 2 s of game time, " +
                      "before 2 entries, from /actions/1 at 3 s, which were not played"], log.Messages);
    }
}
