using System.Numerics;

namespace Stockade.Engine.UI;

/// <summary>
/// A scene's interface input, run at the start of each frame: a press on a control that can be
/// clicked clicks it when released over it; a press anywhere else in the game view takes the
/// joystick (unless it lands on an image that catches the pointer, such as a panel). A press
/// released within the same frame is a click on the control under the pointer, and nothing
/// elsewhere: no frame saw the joystick held, so it is not moved. The move
/// axes drive the joystick while nothing drags it; Enter or the gamepad's A clicks the control
/// that has the focus, Tab moves the focus on.
/// </summary>
public sealed class UISystem
{
    private readonly List<Joystick> joysticks = [];
    private readonly List<Canvas> screenCanvases = [];
    private readonly List<Canvas> worldCanvases = [];
    private readonly List<LaidOutElement> elements = [];
    private Button? pressed;
    private bool wasDown;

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

    /// <summary>Clicks the clickable control on the object named <paramref name="objectName"/>; false when there is none.</summary>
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
    public Button? HitTest(Vector2 pixel, Vector2 window, out bool blocked)
    {
        blocked = false;
        LayOut(window);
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
            Joystick?.Drag(input.PointerPosition / UILayout.ScreenScale(input.WindowSize));
        wasDown = down;

        foreach (var joystick in joysticks)
            joystick.SetDeviceAxes(input.MoveAxes);

        if (input.NextControlPressed)
            FocusNext(input.WindowSize);
        if (input.ConfirmPressed && Focused is { CanBeClicked: true } focused)
            focused.Click();
    }

    private void Press(InputState input)
    {
        var button = HitTest(input.PointerPosition, input.WindowSize, out var blocked);
        if (button is not null)
        {
            pressed = button;
            Focused = button;
            return;
        }
        if (!blocked)
            Joystick?.Press(input.PointerPosition / UILayout.ScreenScale(input.WindowSize));
    }

    /// <summary>A press and its release within one frame.</summary>
    private void Tap(InputState input)
    {
        if (HitTest(input.PointerPosition, input.WindowSize, out _) is not { } button)
            return;
        Focused = button;
        button.Click();
    }

    private void Release(InputState input)
    {
        if (pressed is { } button)
        {
            pressed = null;
            if (HitTest(input.PointerPosition, input.WindowSize, out _) == button)
                button.Click();
            return;
        }
        foreach (var joystick in joysticks)
            joystick.Release();
    }

    private void FocusNext(Vector2 window)
    {
        LayOut(window);
        Button? first = null;
        var passedFocus = Focused is null;
        foreach (var element in elements)
        {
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

    /// <summary>Every screen canvas's elements, in the order they are drawn.</summary>
    private void LayOut(Vector2 window)
    {
        elements.Clear();
        foreach (var canvas in screenCanvases)
            UILayout.LayOutScreen(canvas, window, elements);
    }
}
