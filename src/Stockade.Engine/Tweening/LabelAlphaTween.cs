/*
 * Takes the label's alpha once in Begin, then each Apply rereads the label's current colour and
 * replaces only its alpha.
 */
using Stockade.Engine.UI;

namespace Stockade.Engine.Tweening;

/// <summary>Fades a text label: only the alpha changes, so its colour may change meanwhile.</summary>
internal sealed class LabelAlphaTween(TweenRunner runner, TextLabel label, float value, float duration)
    : ValueTween(runner, duration)
{
    private float start;
    private float end;

    public override object Target => label;

    private protected override SceneObject Owner => label.SceneObject;

    private protected override Component OwnerComponent => label;

    private protected override void Begin()
    {
        start = label.Color.A;
        // A relative value is an offset: starting at 0.25, a value of 0.5 ends at 0.75, otherwise
        // at 0.5.
        end = IsRelative ? start + value : value;
    }

    private protected override void Apply(float eased) => label.Color = label.Color.WithAlpha(Lerp(start, end, eased));
}
