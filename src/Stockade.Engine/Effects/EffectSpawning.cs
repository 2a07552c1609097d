using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Effects;

/// <summary>
/// The game's rule for effects made from templates: the copy plays at once and is destroyed when
/// its main effect's duration is over (looping or not, particles still out or not). The main
/// effect is the one on the copy's root; a template whose effects are all on children goes by the
/// longest of them, so that none is cut short.
/// </summary>
public static class EffectSpawning
{
    /// <summary>Creates a copy of the template at a world position and rotation (under <paramref name="parent"/> when given), plays it and schedules its end.</summary>
    public static T PlayEffect<T>(this Scene scene, Template<T> template, Vector3 position, Quaternion rotation,
        Transform? parent = null) where T : class
    {
        CheckHasEffects(template);
        var created = scene.Create(template, position, rotation, parent);
        PlayAndExpire(scene, RootOf(created));
        return created;
    }

    /// <summary>Creates a copy of the template under <paramref name="parent"/> at the template's local pose, plays it and schedules its end.</summary>
    public static T PlayEffect<T>(this Scene scene, Template<T> template, Transform parent) where T : class
    {
        CheckHasEffects(template);
        var created = scene.Create(template, parent);
        PlayAndExpire(scene, RootOf(created));
        return created;
    }

    /// <summary>
    /// As <see cref="PlayEffect{T}(Scene, Template{T}, Vector3, Quaternion, Transform?)"/>, with a copy
    /// from the template's pool (<see cref="Scene.CreatePooled{T}(Template{T}, Vector3, Quaternion, Transform?)"/>):
    /// for effects played many times a second, by callers that let go of the copy.
    /// </summary>
    public static T PlayPooledEffect<T>(this Scene scene, Template<T> template, Vector3 position, Quaternion rotation,
        Transform? parent = null) where T : class
    {
        CheckHasEffects(template);
        var created = scene.CreatePooled(template, position, rotation, parent);
        PlayAndExpire(scene, RootOf(created));
        return created;
    }

    /// <summary>As <see cref="PlayEffect{T}(Scene, Template{T}, Transform)"/>, with a copy from the template's pool.</summary>
    public static T PlayPooledEffect<T>(this Scene scene, Template<T> template, Transform parent) where T : class
    {
        CheckHasEffects(template);
        var created = scene.CreatePooled(template, parent);
        PlayAndExpire(scene, RootOf(created));
        return created;
    }

    private static void CheckHasEffects<T>(Template<T> template) where T : class
    {
        if (template.Asset.Root.GetComponentInChildren<ParticleEffect>(includeInactive: true) is null)
            throw new ArgumentException($"{template} has no ParticleEffect to play.", nameof(template));
    }

    /// <summary>The effects of the copy being started; reused, as effects are made many times a second (playing one calls nothing back).</summary>
    [ThreadStatic] private static List<ParticleEffect>? found;

    private static void PlayAndExpire(Scene scene, SceneObject root)
    {
        var effects = found ??= [];
        effects.Clear();
        root.GetComponentsInChildren(effects);
        var main = root.GetComponent<ParticleEffect>();
        var lifetime = main?.Duration ?? 0f;
        foreach (var effect in effects)
        {
            effect.Play();
            if (main is null)
                lifetime = MathF.Max(lifetime, effect.Duration);
        }
        effects.Clear();
        scene.Destroy(root, lifetime);
    }

    private static SceneObject RootOf(object created) => created switch
    {
        SceneObject sceneObject => sceneObject,
        Transform transform => transform.SceneObject,
        Component component => component.SceneObject,
        _ => throw new InvalidOperationException($"A template copy cannot be a {created.GetType().Name}."),
    };
}
