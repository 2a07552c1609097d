using System.Numerics;

namespace Stockade.Engine.UI;

/// <summary>
/// A scene's interface input, run at the start of each frame: a press on a control that can be
/// clicked clicks it when released over it; a press anywhere else in the game view takes the
/// joystick (unless it lands on an image that catches the pointer, such as a panel). A press
/// released within the same frame is a click on the control under the pointer, and nothing
/// elsewhere: no frame saw the joystick held, so it is not moved. The move
/// axes drive the joystick while nothing drags it; Enter or the gamepad's A clicks the control
/// that has the focus, Tab (Shift and Tab) moves the focus on (back) in drawing order, and the
/// arrow keys and the gamepad's pad move it to the nearest control on the screen that way.
/// </summary>
public sealed class UISystem
{
    private readonly List<Joystick> joysticks = [];
    private readonly List<Canvas> screenCanvases = [];
    private readonly List<Canvas> worldCanvases = [];
    private readonly List<LaidOutElement> elements = [];
    private Button? pressed;
    private bool wasDown;

    /// <summary>The effect the focus plays when the keys or the pad move it to another control (the host's menus play it too).</summary>
    public const string FocusSound = "menu-move";

    internal UISystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The control Enter and the gamepad's A click.</summary>
    public Button? Focused { get; set; }

    /// <summary>The scene's first active joystick.</summary>
    public Joystick? Joystick => joysticks.Count > 0 ? joysticks[0] : null;

    /// <summary>
    /// The enabled screen canvases, in the order they are drawn: by sort order, and among equal
    /// orders the one enabled last over the others. (Index it: enumerating the interface would
    /// allocate each frame.)
    /// </summary>
    public IReadOnlyList<Canvas> ScreenCanvases => screenCanvases;

    /// <summary>The enabled world canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> WorldCanvases => worldCanvases;

    /// <summary>
    /// The player asked to go back (Esc, the gamepad's B): the first cancel control that can be
    /// clicked, in the scene's order, is clicked. False when there is none; the host then does
    /// what going back means to it (the pause menu).
    /// </summary>
    public bool Cancel()
    {
        foreach (var button in Scene.FindAll<Button>())
        {
            if (button.IsCancel && button.Click())
                return true;
        }
        return false;
    }

    /// <summary>Clicks the clickable control on the object named <paramref name="objectName"/>; false when there is none.</summary>
    public bool Click(string objectName)
    {
        foreach (var button in Scene.FindAll<Button>())
        {
            if (button.Name == objectName && button.CanBeClicked)
                return button.Click();
        }
        return false;
    }

    /// <summary>
    /// The topmost element under a window pixel: the control that would take a click there, or
    /// null; <paramref name="blocked"/> says whether anything there keeps the press off the joystick.
    /// </summary>
    public Button? HitTest(Vector2 pixel, Vector2 window, out bool blocked, float interfaceScale = 1f)
    {
        blocked = false;
        LayOut(window, interfaceScale);
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var element = elements[i];
            if (!element.Rect.Contains(pixel))
                continue;
            if (element.Object.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            {
                blocked = true;
                return button.CanBeClicked ? button : null;
            }
            if (element.Object.GetComponent<Image>() is { IsActiveAndEnabled: true, CatchesPointer: true })
            {
                blocked = true;
                return null;
            }
        }
        return null;
    }

    internal void Add(Joystick joystick)
    {
        if (!joysticks.Contains(joystick))
            joysticks.Add(joystick);
    }

    internal void Remove(Joystick joystick) => joysticks.Remove(joystick);

    internal void Add(Canvas canvas)
    {
        if (screenCanvases.Contains(canvas) || worldCanvases.Contains(canvas))
            return;
        if (canvas.Mode == CanvasMode.World)
        {
            worldCanvases.Add(canvas);
            return;
        }
        // A canvas's order is authored, so the list stays sorted by placing each newcomer after its equals.
        var at = screenCanvases.Count;
        while (at > 0 && screenCanvases[at - 1].SortOrder > canvas.SortOrder)
            at--;
        screenCanvases.Insert(at, canvas);
    }

    internal void Remove(Canvas canvas)
    {
        if (!screenCanvases.Remove(canvas))
            worldCanvases.Remove(canvas);
    }

    internal void Process(InputState input)
    {
        var down = input.PointerDown;
        var pressedNow = input.PointerPressed || (down && !wasDown);
        // A new press means the one held before has ended, even if no frame saw the button up.
        if (wasDown && (pressedNow || !down))
            Release(input);
        if (pressedNow)
        {
            if (down)
                Press(input);
            else
                Tap(input);
        }
        else if (down && pressed is null)
            Joystick?.Drag(input.PointerPosition / UILayout.ScreenScale(input.WindowSize, input.InterfaceScale));
        wasDown = down;

        foreach (var joystick in joysticks)
            joystick.SetDeviceAxes(input.MoveAxes);

        if (input.NextControlPressed || input.PreviousControlPressed || input.FocusMove != FocusDirection.None)
        {
            var before = Focused;
            LayOut(input.WindowSize, input.InterfaceScale);
            if (input.NextControlPressed)
                FocusInOrder(forward: true);
            if (input.PreviousControlPressed)
                FocusInOrder(forward: false);
            if (input.FocusMove != FocusDirection.None)
                FocusToward(input.FocusMove);
            // A key that finds nowhere to go stays quiet, so that the player hears the edge.
            if (Focused is not null && Focused != before)
                Scene.Engine.Platform.Sound.Play(FocusSound);
        }
        if (input.ConfirmPressed && Focused is { CanBeClicked: true } focused)
            focused.Click();
    }

    private void Press(InputState input)
    {
        var button = HitTest(input.PointerPosition, input.WindowSize, out var blocked, input.InterfaceScale);
        if (button is not null)
        {
            pressed = button;
            Focused = button;
            return;
        }
        if (!blocked)
            Joystick?.Press(input.PointerPosition / UILayout.ScreenScale(input.WindowSize, input.InterfaceScale));
    }

    /// <summary>A press and its release within one frame.</summary>
    private void Tap(InputState input)
    {
        if (HitTest(input.PointerPosition, input.WindowSize, out _, input.InterfaceScale) is not { } button)
            return;
        Focused = button;
        button.Click();
    }

    private void Release(InputState input)
    {
        if (pressed is { } button)
        {
            pressed = null;
            if (HitTest(input.PointerPosition, input.WindowSize, out _, input.InterfaceScale) == button)
                button.Click();
            return;
        }
        foreach (var joystick in joysticks)
            joystick.Release();
    }

    /// <summary>The next (or the previous) clickable control in drawing order, round to the first (last) one.</summary>
    private void FocusInOrder(bool forward)
    {
        Button? first = null;
        var passedFocus = Focused is not { CanBeClicked: true };
        for (var n = 0; n < elements.Count; n++)
        {
            var element = elements[forward ? n : elements.Count - 1 - n];
            if (element.Object.GetComponent<Button>() is not { CanBeClicked: true } button)
                continue;
            first ??= button;
            if (passedFocus)
            {
                Focused = button;
                return;
            }
            passedFocus = button == Focused;
        }
        Focused = first;
    }

    /// <summary>
    /// The nearest clickable control beyond the focused one in <paramref name="direction"/>: its
    /// centre lies past the focused control's centre that way, and it is chosen by the gap between
    /// the two along that way plus twice their distance across it, so that a control in the same
    /// row or column wins over a nearer one off to the side. Nothing that way keeps the focus where
    /// it is; with nothing focused, the first control takes it.
    /// </summary>
    private void FocusToward(FocusDirection direction)
    {
        RectF? from = null;
        if (Focused is { CanBeClicked: true } focused)
        {
            foreach (var element in elements)
            {
                if (element.Object == focused.SceneObject)
                    from = element.Rect;
            }
        }
        if (from is not { } origin)
        {
            FocusInOrder(forward: true);
            return;
        }
        var way = direction switch
        {
            FocusDirection.Up => new Vector2(0, -1),
            FocusDirection.Down => new Vector2(0, 1),
            FocusDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var across = new Vector2(way.Y, way.X);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var element in elements)
        {
            if (element.Object.GetComponent<Button>() is not { CanBeClicked: true } button || button == Focused)
                continue;
            var rect = element.Rect;
            if (Vector2.Dot(rect.Center - origin.Center, way) <= 0.5f)
                continue;
            var gap = MathF.Max(0, Gap(origin, rect, way));
            var side = MathF.Max(0, Gap(origin, rect, across));
            var score = gap + 2 * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        if (best is not null)
            Focused = best;
    }

    /// <summary>
    /// How far <paramref name="to"/> begins beyond <paramref name="from"/> along an axis (either way
    /// along it, for the axis across): negative when the two overlap on it.
    /// </summary>
    private static float Gap(RectF from, RectF to, Vector2 axis)
    {
        var horizontal = axis.X != 0;
        var (fromMin, fromMax) = horizontal ? (from.X, from.X + from.Width) : (from.Y, from.Y + from.Height);
        var (toMin, toMax) = horizontal ? (to.X, to.X + to.Width) : (to.Y, to.Y + to.Height);
        return MathF.Max(toMin - fromMax, fromMin - toMax);
    }

    /// <summary>Every screen canvas's elements, in the order they are drawn.</summary>
    private void LayOut(Vector2 window, float interfaceScale)
    {
        elements.Clear();
        foreach (var canvas in screenCanvases)
            UILayout.LayOutScreen(canvas, window, elements, interfaceScale);
    }
}
