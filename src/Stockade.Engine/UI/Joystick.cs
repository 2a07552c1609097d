using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.UI;

/// <summary>
/// The on-screen joystick: a press anywhere in the game view that is not on a control puts its
/// base there, and dragging moves the knob up to <c>radius</c> pixels away; the axes are the
/// knob's offset over the radius (up the screen is +vertical). Releasing returns them to 0. The
/// keyboard and a gamepad's stick drive the same axes while nothing is dragged.
/// </summary>
public sealed class Joystick : Component
{
    [Authored, Positive] private float radius = 80f;
    [Authored, Range(0, 1)] private float deadZone = 0.05f;

    private Vector2 deviceAxes;

    public float Radius => radius;

    /// <summary>−1 (left) to 1 (right).</summary>
    public float Horizontal => Axes.X;

    /// <summary>−1 (down the screen) to 1 (up the screen).</summary>
    public float Vertical => Axes.Y;

    public Vector2 Axes
    {
        get
        {
            var axes = IsHeld ? DragAxes : deviceAxes;
            return axes.Length() < deadZone ? Vector2.Zero : axes;
        }
    }

    /// <summary>A pointer is holding the joystick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Where the press began, in reference pixels of the screen.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Where the knob is drawn, in reference pixels of the screen.</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>Lets go as if the touch had ended: the axes return to 0 until the next press.</summary>
    public void Release()
    {
        IsHeld = false;
        deviceAxes = Vector2.Zero;
        Knob = Origin;
    }

    internal void Press(Vector2 at)
    {
        IsHeld = true;
        Origin = at;
        Knob = at;
    }

    internal void Drag(Vector2 to)
    {
        if (!IsHeld)
            return;
        var offset = to - Origin;
        var length = offset.Length();
        Knob = length > radius ? Origin + offset / length * radius : to;
    }

    /// <summary>Keyboard or stick axes; a longer vector is cut to length 1.</summary>
    internal void SetDeviceAxes(Vector2 axes)
    {
        var length = axes.Length();
        deviceAxes = length > 1f ? axes / length : axes;
    }

    private Vector2 DragAxes
    {
        get
        {
            var offset = (Knob - Origin) / MathF.Max(radius, 1e-3f);
            return new Vector2(offset.X, -offset.Y);
        }
    }

    protected internal override void OnEnabled() => Scene.UI.Add(this);

    protected internal override void OnDisabled()
    {
        Release();
        Scene.UI.Remove(this);
    }
}
