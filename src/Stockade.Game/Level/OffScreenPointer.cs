using Stockade.Engine.Rendering;
using Stockade.Engine.UI;

namespace Stockade.Game.Level;

/// <summary>
/// An arrow at the edge of the screen pointing at something out of sight. While it has a target
/// that the camera does not show (off to a side, or behind), the arrow sits where the line from the
/// screen's middle towards the target meets the edge (kept <c>margin</c> inside it, more at the top,
/// where the HUD's panels are) and is turned to point along that line. With no target, or with the
/// target in view, it is hidden.
/// </summary>
public sealed class OffScreenPointer : Component, ILateStep
{
    [Authored] private UIRect arrow;

    /// <summary>How far inside the screen's left, right and bottom edges the arrow's middle stays, as a share of the screen.</summary>
    [Authored, Range(0, 0.45)] private float margin = 0.08f;

    /// <summary>How far under the top edge it stays, as a share of the screen's height.</summary>
    [Authored, Range(0, 0.45)] private float topMargin = 0.2f;

    private Transform? target;

    /// <summary>Where the arrow is pointed from the middle of the screen, as a share of it (x right, y down); zero while hidden.</summary>
    public Vector2 Direction { get; private set; }

    public bool IsShown => arrow.SceneObject.ActiveSelf;

    /// <summary>Points at <paramref name="at"/> while it is out of sight; null stops pointing.</summary>
    public void Point(Transform? at)
    {
        target = at;
        LateStep();
    }

    protected override void OnCreate() => arrow.SceneObject.SetActive(false);

    public void LateStep()
    {
        var camera = Camera.Main(Scene);
        if (!target.IsAlive() || camera is null)
        {
            Hide();
            return;
        }
        var window = Engine.Input.WindowSize;
        var aspect = window.Y > 0 ? window.X / window.Y : 16f / 9f;
        var seen = camera.ViewportPoint(target!.Position, aspect);
        var inView = seen.Z > camera.NearClip && seen.X is >= 0f and <= 1f && seen.Y is >= 0f and <= 1f;
        if (inView)
        {
            Hide();
            return;
        }
        var direction = new Vector2(seen.X - 0.5f, seen.Y - 0.5f);
        if (direction.LengthSquared() < 1e-8f)
            direction = new Vector2(0, 0.5f);
        var place = OnEdge(direction);
        arrow.AnchorMin = place;
        arrow.AnchorMax = place;
        // Clockwise on the screen from pointing up, in the screen's own proportions.
        var degrees = MathF.Atan2(direction.X * aspect, -direction.Y) * 180f / MathF.PI;
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        arrow.SceneObject.SetActive(true);
        Direction = direction;
    }

    /// <summary>Where the line from the middle along <paramref name="direction"/> leaves the box the arrow keeps inside.</summary>
    private Vector2 OnEdge(Vector2 direction)
    {
        var halfWide = 0.5f - margin;
        var halfUp = direction.Y < 0 ? 0.5f - topMargin : 0.5f - margin;
        var reachX = MathF.Abs(direction.X) > 1e-6f ? halfWide / MathF.Abs(direction.X) : float.PositiveInfinity;
        var reachY = MathF.Abs(direction.Y) > 1e-6f ? halfUp / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return new Vector2(0.5f, 0.5f) + direction * MathF.Min(reachX, reachY);
    }

    private void Hide()
    {
        if (arrow.IsAlive())
            arrow.SceneObject.SetActive(false);
        Direction = Vector2.Zero;
    }
}
