using System.Numerics;

namespace Stockade.Engine.Tweening;

/// <summary>
/// The punches and shakes running on one transform's scale. Each adds its own offset to a shared base
/// scale, so any number of them can overlap, and once every one has ended the scale is exactly the
/// base again. Anything else that sets the scale meanwhile (game code, a scale tween) sets the base
/// they swing around.
/// </summary>
internal sealed class ScaleOffsets
{
    private readonly List<ScaleOffsetTween> members = new(2);
    private Vector3 baseScale;
    private Vector3 written;

    public ScaleOffsets(Transform transform)
    {
        Transform = transform;
        baseScale = written = transform.LocalScale;
    }

    public Transform Transform { get; private set; }

    public bool IsEmpty => members.Count == 0;

    /// <summary>Serves another transform, once every member here has left.</summary>
    public ScaleOffsets Reuse(Transform transform)
    {
        Transform = transform;
        baseScale = written = transform.LocalScale;
        return this;
    }

    public void Add(ScaleOffsetTween member)
    {
        TakeOutsideChange();
        members.Add(member);
    }

    /// <summary>Shows the base plus every member's current offset.</summary>
    public void Write()
    {
        TakeOutsideChange();
        var sum = Vector3.Zero;
        foreach (var member in members)
            sum += member.Offset;
        written = baseScale + sum;
        Transform.LocalScale = written;
    }

    /// <summary>Drops a member; one killed part way keeps its offset by moving it into the base, so the scale stays put.</summary>
    public void Remove(ScaleOffsetTween member, bool keepOffset)
    {
        TakeOutsideChange();
        if (keepOffset)
            baseScale += member.Offset;
        members.Remove(member);
    }

    private void TakeOutsideChange()
    {
        var current = Transform.LocalScale;
        if (current != written)
            baseScale = written = current;
    }
}
