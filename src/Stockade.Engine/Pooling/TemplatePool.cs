using System.Collections;
using Stockade.Engine.Content;

namespace Stockade.Engine;

/// <summary>
/// The parked copies of one template in one scene. A copy made through the pool is parked when it
/// is destroyed on its own (its when-destroyed steps have run: it reads as destroyed and no search
/// finds it), and the next copy asked for is that one, put back to the template first
/// (<see cref="Cloner.Restore"/>). A template with a component that cannot be put back
/// (<see cref="FreshState.Refusal"/>) is not pooled: its copies are made and destroyed as usual.
/// </summary>
internal sealed class TemplatePool
{
    private readonly Stack<SceneObject> parked = new();

    public TemplatePool(TemplateAsset template)
    {
        Template = template;
        Refusal = WhyNotReusable(template.Root);
    }

    public TemplateAsset Template { get; }

    /// <summary>Why copies of the template cannot be reused; null when they can.</summary>
    public string? Refusal { get; }

    public int ParkedCount => parked.Count;

    /// <summary>A parked copy put back to the template, ready to be attached; null when none is parked.</summary>
    public SceneObject? Take()
    {
        if (parked.Count == 0)
            return null;
        var copy = parked.Pop();
        Cloner.Restore(Template.Root, copy);
        return copy;
    }

    /// <summary>
    /// True when the copy still has the template's shape, so that it can be put back to it: the
    /// same children and the same kinds of component in the same order (nothing added, moved away,
    /// or destroyed on its own).
    /// </summary>
    public bool Fits(SceneObject copy) => SameShape(Template.Root, copy);

    public void Park(SceneObject copy) => parked.Push(copy);

    /// <summary>Every parked copy is destroyed for good (the scene is going).</summary>
    public void Clear()
    {
        foreach (var copy in parked)
            copy.EndParkedLife();
        parked.Clear();
    }

    private static bool SameShape(SceneObject source, SceneObject copy)
    {
        var components = source.Components;
        var copied = copy.Components;
        if (components.Count != copied.Count)
            return false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() != copied[i].GetType())
                return false;
        }
        var children = source.Transform.Children;
        var copiedChildren = copy.Transform.Children;
        if (children.Count != copiedChildren.Count)
            return false;
        for (var i = 0; i < children.Count; i++)
        {
            if (!SameShape(children[i].SceneObject, copiedChildren[i].SceneObject))
                return false;
        }
        return true;
    }

    private static string? WhyNotReusable(SceneObject source)
    {
        foreach (var component in source.Components)
        {
            if (WhyNotReusable(component) is { } refusal)
                return refusal;
        }
        foreach (var child in source.Transform.Children)
        {
            if (WhyNotReusable(child.SceneObject) is { } refusal)
                return refusal;
        }
        return null;
    }

    /// <summary>The object's own run-time fields, then those of every record its authored fields hold.</summary>
    private static string? WhyNotReusable(object instance)
    {
        if (FreshState.Of(instance.GetType()).Refusal is { } refusal)
            return refusal;
        foreach (var field in AuthoredType.Of(instance.GetType()).Fields)
        {
            if (WhyNotReusableValue(field.Field.GetValue(instance)) is { } inner)
                return inner;
        }
        return null;
    }

    private static string? WhyNotReusableValue(object? value)
    {
        switch (value)
        {
            case null or string:
                return null;
            case IList list when value.GetType().IsArray || value.GetType().IsGenericType:
                foreach (var item in list)
                {
                    if (WhyNotReusableValue(item) is { } refusal)
                        return refusal;
                }
                return null;
            default:
                return Cloner.IsRecord(value.GetType()) ? WhyNotReusable(value) : null;
        }
    }
}
