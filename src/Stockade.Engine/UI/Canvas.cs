using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.UI;

public enum CanvasMode
{
    /// <summary>Covers the window; laid out from the 1280 × 720 reference, scaled to the window.</summary>
    Screen,

    /// <summary>Hangs at its object's place in the world, drawn facing the camera at a constant size.</summary>
    World,
}

/// <summary>
/// The root of an interface: its child objects with <see cref="UIRect"/>s are laid out inside it.
/// Screen canvases are drawn in <see cref="SortOrder"/> over the world; world canvases (bars,
/// counters, pop-ups over objects) are placed where their object is, with their pivot there.
/// While enabled, a canvas is listed in its scene's <see cref="UISystem"/>, so that drawing and
/// hit-testing never search the scene for canvases.
/// </summary>
public sealed class Canvas : Component
{
    [Authored] private CanvasMode mode = CanvasMode.Screen;
    [Authored] private int sortOrder;
    [Authored, AtLeast(0)] private Vector2 size = new(200, 60);
    [Authored, Range(0, 1)] private Vector2 pivot = new(0.5f);

    public CanvasMode Mode => mode;

    /// <summary>Screen canvases with a higher order are drawn over, and take clicks before, lower ones.</summary>
    public int SortOrder => sortOrder;

    /// <summary>The size of a world canvas in reference pixels (a screen canvas is the window's size).</summary>
    public Vector2 Size => size;

    /// <summary>The point of a world canvas that sits on its object.</summary>
    public Vector2 Pivot => pivot;

    protected internal override void OnEnabled() => Scene.UI.Add(this);

    protected internal override void OnDisabled() => Scene.UI.Remove(this);
}
