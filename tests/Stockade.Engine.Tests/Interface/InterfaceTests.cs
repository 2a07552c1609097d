/*
 * Drives scenes of canvases, buttons and a joystick through the engine's input and checks what is
 * clicked, focused, dragged and laid out. Most input tests build a scene from JSON, set fields on
 * engine.Input, run a frame and then read click counts, UI.Focused or the joystick; Load, Pointer
 * and Tap wrap these steps for the shared Screen scene. The layout tests hand a window or parent
 * size straight to UILayout or UIRect.Place and compare rectangles. Tests near the end cover pause
 * notices, calls wired in content and the announcement of clicks.
 */
using Stockade.Engine.Tests.Support;
using Stockade.Engine.UI;

namespace Stockade.Engine.Tests.Interface;

public class InterfaceTests
{
    private const float Frame = 1f / 60f;

    // A screen canvas with a panel on the left half, two buttons on it and a joystick.
    private const string Screen = """
        [ { "name": "Screen", "components": { "Canvas": {} }, "children": [
            { "name": "Panel", "components": {
                "UIRect": { "anchorMin": [0, 0], "anchorMax": [0.5, 1], "size": [0, 0] }, "Image": { "color": "#20304080" } },
              "children": [
                { "name": "Start", "components": { "UIRect": { "position": [0, -60], "size": [200, 60] }, "Image": {}, "Button": {} } },
                { "name": "Buy", "components": { "UIRect": { "position": [0, 60], "size": [200, 60] }, "Image": {}, "Button": {} } } ] },
            { "name": "Stick", "components": { "Joystick": { "radius": 100 } } } ] } ]
        """;

    /// <summary>
    /// Builds the Screen scene, hooks a counter to each button and runs one frame before a test
    /// touches it. The counters are keyed by button name, so a button added to Screen needs its own
    /// entry in the dictionary, or its first click throws.
    /// </summary>
    private static (GameEngine Engine, Scene Scene, Dictionary<string, int> Clicks) Load()
    {
        var engine = ContentFixture.Scene(Screen);
        var scene = engine.ActiveScene!;
        var clicks = new Dictionary<string, int> { ["Start"] = 0, ["Buy"] = 0 };
        foreach (var button in scene.FindAll<Button>(includeInactive: true))
            button.OnClick += () => clicks[button.Name]++;
        engine.RunFrame(Frame);
        return (engine, scene, clicks);
    }

    /// <summary>
    /// Sets the pointer's state and runs one frame with it. A press or a release is therefore a
    /// change of down from one call to the next; a press inside a single frame needs
    /// PointerPressed, which the caller sets beforehand.
    /// </summary>
    private static void Pointer(GameEngine engine, Vector2 at, bool down)
    {
        engine.Input.PointerPosition = at;
        engine.Input.PointerDown = down;
        engine.RunFrame(Frame);
    }

    /// <summary>
    /// Presses and releases at the same point over two frames, since a button is clicked by the
    /// release and only if the press began on it.
    /// </summary>
    private static void Tap(GameEngine engine, Vector2 at)
    {
        Pointer(engine, at, down: true);
        Pointer(engine, at, down: false);
    }

    // The Start button's centre in a 1280 x 720 window: the panel is the left half.
    private static readonly Vector2 StartCentre = new(320, 300);
    /// <summary>
    /// The panel covers x 0 to 640, so its centre is (320, 360). Positions grow downwards: Start's
    /// -60 gives y = 300 and Buy's 60 gives y = 420.
    /// </summary>
    private static readonly Vector2 BuyCentre = new(320, 420);

    /// <summary>
    /// The number is how many clicks the pointer should make, and 1 also means that a click by name
    /// should succeed. The change to the scene is applied after Load has run its frame.
    /// </summary>
    public static TheoryData<string, Action<Scene>, int> ClickCases => new()
    {
        { "an interactable button", _ => { }, 1 },
        { "a button that is not interactable", s => s.FindAll<Button>().Single(b => b.Name == "Start").Interactable = false, 0 },
        { "a switched-off button", s => s.FindAll<Button>().Single(b => b.Name == "Start").Enabled = false, 0 },
        { "a button on a hidden panel", s => s.FindByPath("/Screen/Panel")!.SetActive(false), 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_reaches_a_button_only_while_it_can_take_clicks(string scenario, Action<Scene> arrange, int expected)
    {
        var (engine, scene, clicks) = Load();
        arrange(scene);

        Tap(engine, StartCentre);
        var byName = scene.UI.Click("Start");

        // The click by name raises the same counter as the tap, so it is taken off first. The
        // interactable button ends at 2 and 2 - 1 = 1; the other cases stay at 0 with nothing to
        // take off.
        Assert.True(expected == clicks["Start"] - (byName ? 1 : 0), $"{scenario}: pointer clicks {clicks["Start"]}");
        Assert.Equal(expected == 1, byName);
    }

    [Fact]
    public void Going_back_clicks_the_first_cancel_control_that_can_be_clicked_and_says_when_there_is_none()
    {
        var engine = ContentFixture.Scene("""
            [ { "name": "Panel", "components": { "Canvas": {}, "Tally": {} }, "children": [
                { "name": "Hidden Close", "active": false, "components": { "Button": { "isCancel": true, "onClick": [ { "target": "..", "method": "Tally.Bump" } ] } } },
                { "name": "Plain", "components": { "Button": { "onClick": [ { "target": "..", "method": "Tally.Bump" } ] } } },
                { "name": "Close", "components": { "Button": { "isCancel": true, "onClick": [ { "target": "..", "method": "Tally.Bump" } ] } } } ] } ]
            """);
        var scene = engine.ActiveScene!;
        engine.RunFrame(0.1f);
        var tally = scene.FindFirst<Tally>()!;

        // Hidden Close comes first but is inactive, and Plain is no cancel control, so Close is
        // clicked. Once Close is hidden as well, the second call finds nothing, returns false and
        // leaves the tally at 1.
        var first = scene.UI.Cancel();
        scene.FindByPath("/Panel/Close")!.SetActive(false);
        var second = scene.UI.Cancel();

        Assert.Equal((true, false, 1), (first, second, tally.Count));
    }

    [Fact]
    public void A_press_that_ends_off_its_button_clicks_nothing()
    {
        var (engine, _, clicks) = Load();

        Pointer(engine, StartCentre, down: true);
        // The release lands on the other button, so this also shows that Buy is not clicked by a
        // press that began on Start.
        Pointer(engine, BuyCentre, down: false);

        Assert.Equal((0, 0), (clicks["Start"], clicks["Buy"]));
    }

    [Fact]
    public void A_press_on_a_panel_does_not_take_the_joystick_and_one_in_the_open_does()
    {
        var (engine, scene, _) = Load();
        var stick = scene.UI.Joystick!;

        // This point is on the panel but off both buttons, which span x 220 to 420 and y 270 to
        // 450. It is the panel itself that keeps the press from the joystick.
        Pointer(engine, new Vector2(100, 600), down: true);
        // Read while the pointer is still down; after the release the joystick would not be held
        // in either case.
        var onPanel = stick.IsHeld;
        Pointer(engine, new Vector2(100, 600), down: false);
        Pointer(engine, new Vector2(900, 400), down: true);

        Assert.False(onPanel);
        Assert.True(stick.IsHeld);
    }

    // One frame of the pointer: where it is, whether the button is held at the frame's end, and
    // whether a press began during the frame (a quick tap is pressed and up again within one).
    public sealed record PointerFrame(Vector2 At, bool Down, bool Pressed = false)
    {
        public override string ToString() => $"{At}{(Pressed ? " pressed" : "")}{(Down ? " held" : " up")}";
    }

    private static readonly Vector2 Open = new(900, 400);
    private static readonly Vector2 OnPanel = new(100, 600);

    /// <summary>
    /// In the fifth case the second frame ends the first press and begins another on the same
    /// button: Start is clicked there and once more by the release in the third frame, which makes
    /// 2. In the sixth, Buy's press ends over Start, so neither button is clicked, and the new
    /// press on Start is still held at the end.
    /// </summary>
    public static TheoryData<string, PointerFrame[], int, bool, Vector2> OneFrameCases => new()
    {
        // frames -> clicks on Start, joystick held at the end, where its base went (zero: never put down)
        { "a tap on a button", [new(StartCentre, false, true)], 1, false, Vector2.Zero },
        { "a tap in the open", [new(Open, false, true)], 0, false, Vector2.Zero },
        { "a tap on a panel", [new(OnPanel, false, true)], 0, false, Vector2.Zero },
        { "letting go of the joystick and tapping a button",
            [new(Open, true), new(Open, true), new(StartCentre, false, true)], 1, false, Open },
        { "letting go of a button and pressing it again",
            [new(StartCentre, true), new(StartCentre, true, true), new(StartCentre, false)], 2, false, Vector2.Zero },
        { "letting go of one button and pressing another", [new(BuyCentre, true), new(StartCentre, true, true)], 0, false, Vector2.Zero },
        { "letting go of a button and pressing in the open", [new(StartCentre, true), new(Open, true, true)], 0, true, Open },
    };

    [Theory]
    [MemberData(nameof(OneFrameCases))]
    public void A_press_and_a_release_within_one_frame_count_as_both(string scenario, PointerFrame[] frames,
        int expectedClicks, bool expectedHeld, Vector2 expectedOrigin)
    {
        var (engine, scene, clicks) = Load();
        var stick = scene.UI.Joystick!;

        foreach (var frame in frames)
        {
            // Set for each frame, false included, so that every frame states for itself whether a
            // press began in it.
            engine.Input.PointerPressed = frame.Pressed;
            Pointer(engine, frame.At, frame.Down);
        }

        // The fixed 0 is Buy's count: no case may click it, even the one whose first press lands
        // there.
        Assert.True((expectedClicks, 0, expectedHeld, expectedOrigin) == (clicks["Start"], clicks["Buy"], stick.IsHeld, stick.Origin),
            $"{scenario}: Start {clicks["Start"]}, Buy {clicks["Buy"]}, held {stick.IsHeld} from {stick.Origin}");
    }

    [Fact]
    public void A_tap_gives_the_focus_to_the_control_it_clicks()
    {
        var (engine, scene, _) = Load();

        // A press flagged in a frame that ends with the pointer up is a whole tap, so one frame is
        // enough for both the click and the focus.
        engine.Input.PointerPressed = true;
        Pointer(engine, BuyCentre, down: false);

        Assert.Equal("Buy", scene.UI.Focused?.Name);
    }

    /// <summary>
    /// The offset is divided by the radius of 100 and its y is turned over, as window y grows
    /// downwards: 50 pixels up gives (0, 0.5). A drag of 300 down is cut to -1, and (300, 300) is
    /// shortened to length one. The offset (2, 1) is about 0.022 of the radius and counts as no
    /// movement.
    /// </summary>
    public static TheoryData<Vector2, Vector2> DragCases => new()
    {
        // drag from (900, 400) to a point, in window pixels -> axes
        { new Vector2(950, 400), new Vector2(0.5f, 0) },
        { new Vector2(900, 350), new Vector2(0, 0.5f) },
        { new Vector2(900, 700), new Vector2(0, -1) },
        { new Vector2(1200, 700), Vector2.Normalize(new Vector2(1, -1)) },
        { new Vector2(902, 401), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Dragging_the_joystick_gives_its_offset_over_the_radius_up_to_length_one(Vector2 to, Vector2 expected)
    {
        var (engine, scene, _) = Load();
        var stick = scene.UI.Joystick!;

        // The first press puts the joystick's base down at this point, and the second frame's
        // offset is measured from there.
        Pointer(engine, new Vector2(900, 400), down: true);
        Pointer(engine, to, down: true);

        Assert.True(Vector2.Distance(expected, stick.Axes) < 1e-4f, $"axes {stick.Axes}");
    }

    [Fact]
    public void Releasing_the_pointer_or_stopping_the_joystick_returns_its_axes_to_zero()
    {
        var (engine, scene, _) = Load();
        var stick = scene.UI.Joystick!;
        Pointer(engine, new Vector2(900, 400), down: true);
        Pointer(engine, new Vector2(900, 300), down: true);
        var dragged = stick.Vertical;

        Pointer(engine, new Vector2(900, 300), down: false);
        var afterRelease = stick.Axes;
        Pointer(engine, new Vector2(900, 400), down: true);
        Pointer(engine, new Vector2(1000, 400), down: true);
        // Released from code while the pointer is still down. The frame after it moves the held
        // pointer 100 pixels up from the old base, and the axes must stay zero: only a new press
        // may take the joystick again.
        stick.Release();
        var afterStop = stick.Axes;
        Pointer(engine, new Vector2(900, 300), down: true);

        Assert.Equal(1f, dragged, 4);
        Assert.Equal(Vector2.Zero, afterRelease);
        Assert.Equal(Vector2.Zero, afterStop);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    /// <summary>
    /// Up is positive here, so y passes through unturned. (1, 1) has length 1.41 and is shortened
    /// to one, (-0.5, 0) is kept as it is, and 0.01 is too small to count.
    /// </summary>
    public static TheoryData<Vector2, Vector2> KeyboardCases => new()
    {
        { new Vector2(0, 1), new Vector2(0, 1) },
        { new Vector2(1, 1), Vector2.Normalize(new Vector2(1, 1)) },
        { new Vector2(-0.5f, 0), new Vector2(-0.5f, 0) },
        { new Vector2(0.01f, 0), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(KeyboardCases))]
    public void The_keyboard_and_gamepad_axes_drive_the_joystick_while_nothing_drags_it(Vector2 keys, Vector2 expected)
    {
        var (engine, scene, _) = Load();

        engine.Input.MoveAxes = keys;
        engine.RunFrame(Frame);

        Assert.True(Vector2.Distance(expected, scene.UI.Joystick!.Axes) < 1e-4f);
    }

    [Fact]
    public void Tab_moves_the_focus_over_the_clickable_controls_and_enter_clicks_the_focused_one()
    {
        var (engine, scene, clicks) = Load();
        // With Start out of the running, Buy is the one button Tab can reach, although Start comes
        // first in the scene.
        scene.FindAll<Button>().Single(b => b.Name == "Start").Interactable = false;

        engine.Input.NextControlPressed = true;
        engine.RunFrame(Frame);
        var focused = scene.UI.Focused?.Name;
        engine.Input.ConfirmPressed = true;
        engine.RunFrame(Frame);
        // No new key is set for this frame. Buy's count of 1 shows that one press of enter makes
        // one click and is not repeated in the next frame.
        engine.RunFrame(Frame);

        Assert.Equal("Buy", focused);
        Assert.Equal((0, 1), (clicks["Start"], clicks["Buy"]));
    }

    [Fact]
    public void Shift_and_tab_moves_the_focus_back_round_to_the_last_control()
    {
        var (engine, scene, _) = Load();
        var seen = new List<string?>();

        // With nothing focused, going back begins at the last control, Buy. The next step reaches
        // Start, and the third wraps round from the first control to the last.
        for (var i = 0; i < 3; i++)
        {
            engine.Input.PreviousControlPressed = true;
            engine.RunFrame(Frame);
            seen.Add(scene.UI.Focused?.Name);
        }

        Assert.Equal(["Buy", "Start", "Buy"], seen);
    }

    // Controls pinned by their top-left corners, in reference units:
    //   A (100, 100)   B (400, 100)   C (700, 100)
    //   D (100, 300)                E (650, 300, wide)
    //     F (150, 600)
    private const string Grid = """
        [ { "name": "Screen", "components": { "Canvas": {} }, "children": [
            { "name": "A", "components": { "UIRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [100, 100], "size": [200, 60] }, "Button": {} } },
            { "name": "B", "components": { "UIRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [400, 100], "size": [200, 60] }, "Button": {} } },
            { "name": "C", "components": { "UIRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [700, 100], "size": [200, 60] }, "Button": {} } },
            { "name": "D", "components": { "UIRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [100, 300], "size": [200, 60] }, "Button": {} } },
            { "name": "E", "components": { "UIRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [650, 300], "size": [300, 60] }, "Button": {} } },
            { "name": "F", "components": { "UIRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [150, 600], "size": [200, 60] }, "Button": {} } } ] } ]
        """;

    /// <summary>
    /// Down from B is the close call. B spans x 400 to 600, D ends at 300 and E begins at 650, so
    /// the gaps to the side are 100 and 50 and E wins, though both centres lie 300 away from B's.
    /// Up from E finds C because their spans, 650 to 950 and 700 to 900, overlap.
    /// </summary>
    public static TheoryData<string?, FocusDirection, string?, string> SpatialCases => new()
    {
        // focused before, the way pressed, focused after, what it shows
        { "A", FocusDirection.Right, "B", "the next control in the row" },
        { "B", FocusDirection.Right, "C", "the next again" },
        { "C", FocusDirection.Right, "C", "nothing that way keeps the focus" },
        { "A", FocusDirection.Down, "D", "the control below in the column" },
        { "B", FocusDirection.Down, "E", "the nearest control below, by how far it lies off to the side" },
        { "E", FocusDirection.Up, "C", "the control above that overlaps it" },
        { "D", FocusDirection.Up, "A", "up the column" },
        { "D", FocusDirection.Left, "D", "nothing to the left" },
        { "F", FocusDirection.Right, "E", "a lower row counts when nothing is level with it" },
        { null, FocusDirection.Down, "A", "with nothing focused, the first control" },
    };

    [Theory]
    [MemberData(nameof(SpatialCases))]
    public void The_arrow_keys_and_the_pad_move_the_focus_to_the_nearest_control_that_way(
        string? from, FocusDirection way, string? expected, string scenario)
    {
        var engine = ContentFixture.Scene(Grid);
        var scene = engine.ActiveScene!;
        // Set directly, so each case starts from a known control, or from none, without depending
        // on earlier key presses.
        scene.UI.Focused = from is null ? null : scene.FindAll<Button>().Single(b => b.Name == from);

        engine.Input.FocusMove = way;
        engine.RunFrame(Frame);

        Assert.True(expected == scene.UI.Focused?.Name, $"{scenario}: {scene.UI.Focused?.Name}");
    }

    [Fact]
    public void A_control_that_cannot_be_clicked_is_passed_over_by_the_arrow_keys()
    {
        var engine = ContentFixture.Scene(Grid);
        var scene = engine.ActiveScene!;
        // B lies between A and C in the row. The focus has to go on to C, neither stopping at A
        // nor dropping to D in the row below.
        scene.FindAll<Button>().Single(b => b.Name == "B").Interactable = false;
        scene.UI.Focused = scene.FindAll<Button>().Single(b => b.Name == "A");

        engine.Input.FocusMove = FocusDirection.Right;
        engine.RunFrame(Frame);

        Assert.Equal("C", scene.UI.Focused?.Name);
    }

    /// <summary>
    /// At scale 1 Start covers y 270 to 330, so a tap at y = 240 misses it. At scale 2 its offset
    /// of -60 becomes -120 pixels and its height 120, so it covers y 180 to 300 and the tap hits
    /// its centre.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(2f, 1)]
    public void A_larger_interface_is_hit_where_it_is_drawn(float interfaceScale, int startClicks)
    {
        var (engine, _, clicks) = Load();
        engine.Input.InterfaceScale = interfaceScale;

        // Above the Start button at the fitted size; inside it at twice the size.
        Tap(engine, new Vector2(320, 240));

        Assert.Equal(startClicks, clicks["Start"]);
    }

    [Fact]
    public void Screen_canvases_take_clicks_by_sort_order_and_the_one_enabled_last_among_equals()
    {
        // Three whole-window buttons on canvases of their own, the highest order first in the scene.
        var engine = ContentFixture.Scene("""
            [ { "name": "High", "components": { "Canvas": { "sortOrder": 5 } }, "children": [ { "name": "High", "components": {
                "UIRect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "Button": {} } } ] },
              { "name": "Low", "components": { "Canvas": {} }, "children": [ { "name": "Low", "components": {
                "UIRect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "Button": {} } } ] },
              { "name": "Equal", "components": { "Canvas": { "sortOrder": 5 } }, "children": [ { "name": "Equal", "components": {
                "UIRect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "Button": {} } } ] },
              { "name": "Bar", "components": { "Canvas": { "mode": "World" } } } ]
            """);
        var scene = engine.ActiveScene!;
        var high = scene.FindByPath("/High")!;
        var window = new Vector2(1280, 720);
        // All three buttons cover the middle of the window, so the order of their canvases alone
        // decides which one is hit.
        string? Top() => scene.UI.HitTest(new Vector2(640, 360), window, out _)?.Name;
        // Runs from the bottom canvas to the top one, so the last name is the canvas that takes
        // the click. Bar is a world canvas and is not listed.
        string Order() => string.Join(" ", scene.UI.ScreenCanvases.Select(c => c.Name));

        var atLoad = (Top(), Order());
        // Hiding High and showing it again makes it the canvas enabled last. It then moves from
        // before Equal to after it, since both have order 5, and takes the click that Equal took
        // at load.
        high.SetActive(false);
        var highHidden = (Top(), Order());
        high.SetActive(true);
        var highBack = (Top(), Order());

        Assert.Equal(("Equal", "Low High Equal"), atLoad);
        Assert.Equal(("Equal", "Low Equal"), highHidden);
        Assert.Equal(("High", "Low Equal High"), highBack);
        Assert.Equal(["Bar"], scene.UI.WorldCanvases.Select(c => c.Name));
    }

    /// <summary>
    /// At the top right, the position (-10, 10) puts the right edge at 1270, so x = 1270 - 100 =
    /// 1170 and y = 10. When stretched, the size of -20 is added to the parent's 1280 x 720, giving
    /// 1260 x 700, and the centred pivot leaves 10 on each side.
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2> RectCases => new()
    {
        // anchors, pivot, position, size -> rectangle in a 1280 x 720 parent
        { "pinned to the centre", new Vector2(0.5f), 0, new Vector2(590, 335), new Vector2(100, 50) },
        { "pinned to the top right", new Vector2(1, 0), 0, new Vector2(1170, 10), new Vector2(100, 50) },
        { "stretched across", new Vector2(0, 1), 1, new Vector2(10, 10), new Vector2(1260, 700) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void A_rectangle_is_placed_by_its_anchors_pivot_position_and_size(string scenario, Vector2 anchor, float stretch,
        Vector2 expectedMin, Vector2 expectedSize)
    {
        var rect = new SceneObject("R").AddComponent<UIRect>();
        // A stretch above zero spreads the anchors over the whole parent and leaves the case's
        // anchor unused. Otherwise the anchor serves as both anchors and as the pivot.
        rect.AnchorMin = stretch > 0 ? Vector2.Zero : anchor;
        rect.AnchorMax = stretch > 0 ? Vector2.One : anchor;
        rect.Pivot = stretch > 0 ? new Vector2(0.5f) : anchor;
        rect.Size = stretch > 0 ? new Vector2(-20, -20) : new Vector2(100, 50);
        // Moves a pinned rectangle 10 inwards from the left, right or top edge it is pinned to; a
        // centred one stays where it is.
        rect.Position = stretch > 0 ? Vector2.Zero : new Vector2(anchor.X > 0.5f ? -10 : anchor.X < 0.5f ? 10 : 0, anchor.Y < 0.5f ? 10 : 0);

        var placed = rect.Place(new RectF(0, 0, 1280, 720));

        Assert.True(expectedMin == placed.Min && expectedSize == placed.Size, $"{scenario}: {placed}");
    }

    [Fact]
    public void A_panel_scaled_to_zero_shrinks_with_its_children_onto_its_pivot()
    {
        var (_, scene, _) = Load();
        var panel = scene.FindByPath("/Screen/Panel")!;
        // Half size about the panel's centre (320, 360) turns 640 x 720 into 320 x 360 with its
        // corner at (160, 180). Start's offset shrinks from 60 to 30 and its size to 100 x 30, so
        // its centre is (320, 330) and its corner (270, 315).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var elements = new List<LaidOutElement>();

        UILayout.LayOutScreen(scene.FindFirst<Canvas>()!, new Vector2(1280, 720), elements);

        var panelRect = elements.Single(e => e.Object == panel).Rect;
        var start = elements.Single(e => e.Object.Name == "Start").Rect;
        Assert.Equal(new RectF(160, 180, 320, 360), panelRect);
        Assert.Equal(new RectF(270, 315, 100, 30), start);
    }

    [Fact]
    public void A_panel_moved_by_its_transform_carries_its_children_with_it()
    {
        var (_, scene, _) = Load();
        var panel = scene.FindByPath("/Screen/Panel")!;
        var elements = new List<LaidOutElement>();
        UILayout.LayOutScreen(scene.FindFirst<Canvas>()!, new Vector2(1280, 720), elements);
        var (panelBefore, startBefore) = (elements.Single(e => e.Object == panel).Rect, elements.Single(e => e.Object.Name == "Start").Rect);

        // The offset is added to window coordinates without turning y over, so -40 moves the panel
        // up the screen. At 1280 x 720 one unit is one pixel.
        panel.Transform.LocalPosition = new Vector3(100, -40, 0);
        // Single below throws on two matches, so the first layout's elements must not remain in
        // the list.
        elements.Clear();
        UILayout.LayOutScreen(scene.FindFirst<Canvas>()!, new Vector2(1280, 720), elements);

        Assert.Equal(panelBefore with { X = panelBefore.X + 100, Y = panelBefore.Y - 40 }, elements.Single(e => e.Object == panel).Rect);
        Assert.Equal(startBefore with { X = startBefore.X + 100, Y = startBefore.Y - 40 }, elements.Single(e => e.Object.Name == "Start").Rect);
    }

    [Fact]
    public void Rows_lay_their_children_out_one_after_another()
    {
        var engine = ContentFixture.Scene("""
            [ { "name": "Screen", "components": { "Canvas": {} }, "children": [
                { "name": "Row", "components": { "UIRect": { "size": [400, 100] }, "RowLayout": { "spacing": 10 } }, "children": [
                  { "name": "A", "components": { "UIRect": { "size": [50, 50] } } },
                  { "name": "B", "components": { "UIRect": { "size": [70, 30] } } },
                  { "name": "Hidden", "active": false, "components": { "UIRect": { "size": [70, 30] } } } ] } ] } ]
            """);
        var elements = new List<LaidOutElement>();

        // The visible children take 50 + 10 + 70 = 130 and are centred on x = 640: A starts at 575
        // and B at 575 + 50 + 10 = 635. Each is centred on y = 360 by its own height. Hidden takes
        // neither width nor spacing, or the row would start further left.
        UILayout.LayOutScreen(engine.ActiveScene!.FindFirst<Canvas>()!, new Vector2(1280, 720), elements);

        var a = elements.Single(e => e.Object.Name == "A").Rect;
        var b = elements.Single(e => e.Object.Name == "B").Rect;
        Assert.Equal(new RectF(575, 335, 50, 50), a);
        Assert.Equal(new RectF(635, 345, 70, 30), b);
        Assert.DoesNotContain(elements, e => e.Object.Name == "Hidden");
    }

    [Fact]
    public void The_layout_scales_uniformly_to_fit_the_window()
    {
        var (_, scene, _) = Load();
        var elements = new List<LaidOutElement>();

        // Twice 1280 x 720 in both directions, so Start's rectangle of (220, 270, 200, 60) doubles
        // in position and size.
        UILayout.LayOutScreen(scene.FindFirst<Canvas>()!, new Vector2(2560, 1440), elements);

        Assert.Equal(new RectF(440, 540, 400, 120), elements.Single(e => e.Object.Name == "Start").Rect);
    }

    /// <summary>
    /// The point (500, 200) is in window pixels and is not scaled; only the size is. At twice the
    /// window 140 x 18 becomes 280 x 36, so x = 500 - 140 = 360 and y = 200 - 18 = 182. A canvas
    /// scale of 1.2 gives a width of 168 and x = 500 - 84 = 416.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 430, 191, 140, 18)]
    [InlineData(2560, 1440, 1f, 360, 182, 280, 36)]
    [InlineData(1280, 720, 1.2f, 416, 189.2f, 168, 21.6f)]
    public void A_world_canvas_hangs_with_its_pivot_on_its_point_at_a_size_that_follows_the_window_and_its_scale(
        float width, float height, float canvasScale, float x, float y, float w, float h)
    {
        var engine = ContentFixture.Scene("""
            [ { "name": "Bar", "components": { "Canvas": { "mode": "World", "size": [140, 18] } }, "children": [
                { "name": "Fill", "components": { "UIRect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "Slider": {} } } ] } ]
            """);
        var canvas = engine.ActiveScene!.FindFirst<Canvas>()!;
        canvas.Transform.LocalScale = new Vector3(canvasScale);
        var elements = new List<LaidOutElement>();

        UILayout.LayOutWorld(canvas, new Vector2(500, 200), new Vector2(width, height), elements);

        // Fill is stretched over the whole canvas, so its rectangle is the canvas's own. Single
        // also checks that the canvas adds no element for itself.
        var fill = elements.Single().Rect;
        Assert.True(MathF.Abs(fill.X - x) < 1e-3f && MathF.Abs(fill.Y - y) < 1e-3f &&
                    MathF.Abs(fill.Width - w) < 1e-3f && MathF.Abs(fill.Height - h) < 1e-3f, $"{fill}");
    }

    [Fact]
    public void The_application_pause_reaches_the_enabled_components_of_the_scene()
    {
        Journal.Start();
        var engine = ContentFixture.Scene("""
            [ { "name": "On", "components": { "PauseListener": {} } },
              { "name": "Off", "active": false, "components": { "PauseListener": {} } } ]
            """);

        engine.NotifyApplicationPause(true);
        engine.NotifyApplicationPause(false);

        // Off hangs on an inactive object, so neither notice adds an entry for it.
        Assert.Equal(["On:paused", "On:resumed"], Journal.Entries);
    }

    [Fact]
    public void A_call_wired_in_content_reaches_its_own_copy_of_a_template_and_nothing_once_the_target_is_gone()
    {
        // A counter whose button calls the tally above it twice; two copies must not share their calls.
        var engine = ContentFixture.Scene("""
            [ { "name": "One", "template": "counter" }, { "name": "Two", "template": "counter" },
              { "name": "Gone", "components": { "Tally": {} } },
              { "name": "Orphan", "components": { "Button": { "onClick": [ { "target": "/Gone", "method": "Tally.Bump" } ] } } } ]
            """,
            ("templates/counter.json", """
                { "name": "Counter", "components": { "Tally": {} }, "children": [
                    { "name": "Press", "components": { "Button": { "onClick": [
                        { "target": "..", "method": "Tally.Bump" }, { "target": "..", "method": "Tally.Bump" } ] } } } ] }
                """));
        var scene = engine.ActiveScene!;
        var one = scene.FindByPath("/One")!.GetComponent<Tally>()!;
        var two = scene.FindByPath("/Two")!.GetComponent<Tally>()!;
        var press = scene.FindByPath("/One/Press")!.GetComponent<Button>()!;
        // Starts at -1 so that a handler that never ran can be told from one that saw a count of
        // 0.
        var heard = -1;
        // Records the tally at the moment the handler runs. The expected 2 shows that both calls
        // wired in content come before a handler added in code.
        press.OnClick += () => heard = one.Count;

        Assert.True(press.Click());
        Assert.Equal((2, 0, 2), (one.Count, two.Count, heard));

        scene.Destroy(scene.FindByPath("/Gone")!);
        engine.RunFrame(Frame);
        // Orphan's wired target is gone by now. Click still returns true, because the answer is
        // about the button taking the click and not about a call being made.
        Assert.True(scene.FindByPath("/Orphan")!.GetComponent<Button>()!.Click());
    }

    [Fact]
    public void Only_a_click_made_between_frames_is_announced_and_not_the_clicks_its_own_calls_make()
    {
        var (engine, scene, _) = Load();
        var announced = new List<string>();
        engine.ClickedBetweenFrames += button => announced.Add(button.Name);
        var buttons = scene.FindAll<Button>();
        var start = buttons.Single(b => b.Name == "Start");
        var buy = buttons.Single(b => b.Name == "Buy");
        // Makes Buy's click part of Start's own calls, so it happens between frames too but must
        // not be announced separately.
        start.OnClick += () => buy.Click();

        start.Click();
        // This click on Buy is made by the input inside a frame, so it adds no name to the list.
        Tap(engine, BuyCentre);

        Assert.Equal(["Start"], announced);
    }
}
