using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;

namespace Stockade.Engine.Tweening;

/// <summary>
/// Tweens a material's colour. A material belongs to no scene object of its own, so the tween lives
/// as long as the owner it was given (a component, or else a scene object).
/// </summary>
internal sealed class MaterialColorTween(TweenRunner runner, Material material, Component? ownerComponent,
    SceneObject? ownerObject, Color value, float duration) : ValueTween(runner, duration)
{
    private Color start;
    private Color end;

    public override object Target => material;

    private protected override SceneObject Owner => ownerComponent?.SceneObject ?? ownerObject!;

    private protected override Component? OwnerComponent => ownerComponent;

    private protected override void Begin()
    {
        start = material.Color;
        end = IsRelative ? new Color(start.R + value.R, start.G + value.G, start.B + value.B, start.A + value.A) : value;
    }

    private protected override void Apply(float eased) => material.Color = new Color(
        Lerp(start.R, end.R, eased), Lerp(start.G, end.G, eased), Lerp(start.B, end.B, eased), Lerp(start.A, end.A, eased));
}
