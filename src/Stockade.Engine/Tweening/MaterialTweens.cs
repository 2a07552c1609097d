using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;

namespace Stockade.Engine.Tweening;

/// <summary>
/// Tweens of a material's colour. A material has no scene object of its own: the caller names the
/// owner whose scene plays the tween and whose destruction stops it.
/// </summary>
public static class MaterialTweens
{
    /// <summary>Tweens the colour to <paramref name="value"/> (relative: by adding it) while <paramref name="owner"/> lives.</summary>
    public static ValueTween TweenColor(this Material material, Color value, float duration, Component owner)
    {
        var runner = owner.Scene.Tweens;
        return runner.Add(new MaterialColorTween(runner, material, owner, null, value, duration));
    }

    /// <summary>Tweens the colour to <paramref name="value"/> (relative: by adding it) while <paramref name="owner"/> lives.</summary>
    public static ValueTween TweenColor(this Material material, Color value, float duration, SceneObject owner)
    {
        var runner = owner.Scene?.Tweens ??
            throw new InvalidOperationException($"'{owner.Name}' belongs to a template, not to a scene: it cannot own a tween.");
        return runner.Add(new MaterialColorTween(runner, material, null, owner, value, duration));
    }

    /// <summary>Kills every tween of this material in <paramref name="scene"/>, and every sequence with one; returns how many.</summary>
    public static int KillTweens(this Material material, Scene scene, bool complete = false) =>
        scene.Tweens.Kill(material, complete);
}
