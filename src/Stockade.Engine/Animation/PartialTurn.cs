using System.Numerics;

namespace Stockade.Engine.Animation;

/// <summary>
/// A rotation that can be applied in part: <see cref="At"/> turns the same axis by a fraction of the
/// angle, so an amount of 0 is exactly no turn, and amounts below 0 or above 1 turn back or further
/// (a curve that winds up before a swing).
/// </summary>
internal readonly struct PartialTurn
{
    private readonly Vector3 axis;
    private readonly float radians;

    public PartialTurn(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (q.W < 0)
            q = -q;
        var sine = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (sine < 1e-6f)
        {
            axis = Vector3.UnitY;
            radians = 0f;
            return;
        }
        axis = new Vector3(q.X, q.Y, q.Z) / sine;
        radians = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
    }

    public PartialTurn(Vector3 axis, float radians)
    {
        var length = axis.Length();
        this.axis = length > 1e-6f ? axis / length : Vector3.UnitY;
        this.radians = radians;
    }

    public Quaternion At(float amount) =>
        amount == 0f || radians == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, radians * amount);
}
