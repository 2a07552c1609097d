namespace Stockade.Engine.Content;

/// <summary>An authored object hierarchy that scenes create copies of.</summary>
public sealed class TemplateAsset
{
    internal TemplateAsset(string path) => Path = path;

    /// <summary>The template's content path, such as "drops/wood".</summary>
    public string Path { get; }

    /// <summary>The authored hierarchy; never part of a scene and never run.</summary>
    public SceneObject Root { get; internal set; } = null!;

    internal BuildState State { get; set; }

    internal enum BuildState
    {
        NotBuilt,
        Building,
        Built,
        Failed,
    }
}

/// <summary>
/// A reference to a template whose root carries a <typeparamref name="T"/> (or, for
/// <see cref="SceneObject"/> and <see cref="Transform"/>, any template). Create copies with
/// <see cref="Scene.Create{T}(Template{T}, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
/// </summary>
public sealed class Template<T> where T : class
{
    private T? prototype;

    internal Template(TemplateAsset asset) => Asset = asset;

    public string Path => Asset.Path;

    /// <summary>The template's own <typeparamref name="T"/>, for reading its authored values. Never change it.</summary>
    public T Prototype => prototype ??= Select(Asset.Root);

    internal TemplateAsset Asset { get; }

    internal static T Select(SceneObject root)
    {
        if (root is T asObject)
            return asObject;
        if (root.Transform is T asTransform)
            return asTransform;
        return root.GetComponent<T>() ?? throw new InvalidOperationException(
            $"Template '{root.Name}' has no {typeof(T).Name} on its root.");
    }

    /// <summary>True when the template's root can serve as a <typeparamref name="T"/>.</summary>
    internal static bool Fits(SceneObject root) =>
        typeof(T) == typeof(SceneObject) || typeof(T) == typeof(Transform) || root.GetComponent<T>() is not null;

    public override string ToString() => $"template '{Path}'";
}

/// <summary>Templates made in code, for tests and tools.</summary>
public static class Templates
{
    /// <summary>Wraps a hierarchy built in code (outside any scene) as a template.</summary>
    public static Template<T> FromObject<T>(SceneObject root, string path = "code") where T : class
    {
        if (root.Scene is not null)
            throw new ArgumentException("A template is built outside any scene.", nameof(root));
        var asset = new TemplateAsset(path) { Root = root, State = TemplateAsset.BuildState.Built };
        if (!Template<T>.Fits(root))
            throw new ArgumentException($"'{root.Name}' has no {typeof(T).Name} on its root.", nameof(root));
        return new Template<T>(asset);
    }
}
