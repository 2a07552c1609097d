using Stockade.Engine.UI;

namespace Stockade.Engine.Tweening;

/// <summary>Tweens of a text label, played by its scene and stopped when the label is destroyed.</summary>
public static class TextLabelTweens
{
    /// <summary>Fades the colour's alpha to <paramref name="value"/> (relative: by it), leaving the colour itself free.</summary>
    public static ValueTween TweenAlpha(this TextLabel label, float value, float duration)
    {
        var runner = label.Scene.Tweens;
        return runner.Add(new LabelAlphaTween(runner, label, value, duration));
    }

    /// <summary>Kills every tween of this label, and every sequence with one; returns how many.</summary>
    public static int KillTweens(this TextLabel label, bool complete = false) => label.Scene.Tweens.Kill(label, complete);
}
