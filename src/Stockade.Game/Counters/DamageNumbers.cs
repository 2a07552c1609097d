using Stockade.Engine.Rendering;

namespace Stockade.Game.Counters;

/// <summary>
/// The numbers that pop over something when it is hit, in a colour that says who was hit (the
/// raiders in yellow, the character in red, the house in orange). Hits in quick succession do not
/// pile up on one spot: each number starts a little aside of the last, in a fixed round, so that a
/// run plays the same whatever is drawn.
/// </summary>
public sealed class DamageNumbers : Component
{
    /// <summary>Where the numbers start, across the screen from the object, in turn.</summary>
    private static readonly float[] Spread = [0f, -0.45f, 0.45f, -0.22f, 0.22f];

    [Authored] private Template<DamageEffect> prefab;
    [Authored] private Color color = new(1f, 0.882f, 0.29f);

    /// <summary>How far over the object's origin the numbers start.</summary>
    [Authored, Range(0, 20)] private float height = 0.5f;

    /// <summary>What a hit without damage shows (a shot that slows); empty: such a hit shows nothing.</summary>
    [Authored] private string withoutDamage = "";

    private Camera? camera;
    private int turn;

    public Color Color => color;

    protected override void OnStart() => camera = Camera.Main(Scene);

    /// <summary>Shows the number of a hit of <paramref name="amount"/>.</summary>
    public void Show(float amount)
    {
        var shown = amount > 0f ? DamageText.Of((int)amount) : withoutDamage;
        if (shown.Length == 0)
            return;
        var facing = Quaternion.Identity;
        var across = Vector3.UnitX;
        if (camera is not null)
        {
            // Facing the camera, turned about the vertical only.
            var ahead = VectorMath.Normalized(VectorMath.Horizontal(camera.Transform.Forward));
            if (ahead != Vector3.Zero)
            {
                facing = Rotation.LookRotation(-ahead);
                across = Vector3.Cross(Vector3.UnitY, ahead);
            }
        }
        var aside = Spread[turn];
        turn = (turn + 1) % Spread.Length;
        var start = Transform.Position + new Vector3(0, height + MathF.Abs(aside) * 0.3f, 0) + across * aside;
        Scene.CreatePooled(prefab, start, facing).Rise(shown, color);
    }
}
