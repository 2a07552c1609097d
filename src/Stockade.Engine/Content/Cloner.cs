/*
 * Copies object trees in two passes over one map from originals to copies. CopyStructure first
 * creates the objects and bare components, filling the map and a list of component pairs;
 * CopyFields then copies the authored fields of each pair, so a reference can be redirected even
 * when its target comes later in the tree. CopyValue decides by the value's run-time type whether
 * to share, redirect or copy it. The map is kept per thread between calls to save allocations.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace Stockade.Engine.Content;

/// <summary>
/// Copies authored hierarchies: every object, its pose and flags, and each component's authored
/// fields. References to objects inside the copied hierarchy point at the copies; lists and records
/// are copied so that no two copies share them; assets and templates are shared. Run-time state is
/// not copied: every copy starts from its constructor.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Thread-static fields run an initialiser on one thread only, so the map is created on first
    /// use in CloneAll instead.
    /// </summary>
    [ThreadStatic] private static Dictionary<object, object>? sharedMap;
    [ThreadStatic] private static bool sharedMapInUse;

    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();

    public static SceneObject Clone(SceneObject root, Scene? scene) => CloneAll([root], scene)[0];

    /// <summary>Copies several roots with one map, so that references between them are kept.</summary>
    public static List<SceneObject> CloneAll(IReadOnlyList<SceneObject> roots, Scene? scene)
    {
        // One map is reused across copies; a copy made from inside another (a creation step) gets its own.
        var reuse = !sharedMapInUse;
        var map = reuse ? sharedMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance)
            : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // A nested call sets this again but does not reset it; only the outermost call, the one
        // that took the shared map, does.
        sharedMapInUse = true;
        var pairs = new List<(Component From, Component To)>();
        try
        {
            var copies = new List<SceneObject>(roots.Count);
            foreach (var root in roots)
                copies.Add(CopyStructure(root, null, scene, map, pairs));
            // Waits until every root is copied, so that a field in the first root can point at an
            // object in the last.
            foreach (var (from, to) in pairs)
                CopyFields(from, to, map);
            return copies;
        }
        finally
        {
            // Runs even when a copy fails, so that the kept map neither holds old objects alive
            // nor redirects references in the next copy.
            map.Clear();
            if (reuse)
                sharedMapInUse = false;
        }
    }

    private static SceneObject CopyStructure(SceneObject source, Transform? parent, Scene? scene,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            Origin = source.Origin,
        };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorldPose: false);
        // The local pose is copied as it stands. A root is copied without a parent, so a source
        // that sits under one does not keep its world pose.
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            // Only the constructor has run at this point; the authored fields still hold their
            // initial values until the second pass.
            var created = (Component)AuthoredType.Of(component.GetType()).Create();
            copy.AddComponent(created);
            created.Enabled = component.Enabled;
            map[component] = created;
            pairs.Add((component, created));
        }
        foreach (var child in source.Transform.Children)
            CopyStructure(child.SceneObject, copy.Transform, scene, map, pairs);
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        // A null in the source is written too, and so replaces whatever the copy's constructor put
        // in the field.
        foreach (var field in AuthoredType.Of(from.GetType()).Fields)
            field.Field.SetValue(to, CopyValue(field.Field.GetValue(from), field.Type, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null)
            return null;
        switch (KindOf(value.GetType()))
        {
            case CopyKind.Shared:
                return value;
            case CopyKind.ObjectReference:
                // An object outside the copied trees is not in the map, so the copy keeps pointing
                // at the same one as its source.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case CopyKind.Array:
            {
                var source = (Array)value;
                var elementType = value.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, source.Length);
                for (var i = 0; i < source.Length; i++)
                    copy.SetValue(CopyValue(source.GetValue(i), elementType, map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var source = (IList)value;
                var elementType = value.GetType().GetGenericArguments()[0];
                // The run-time type is a closed List of T, so passing the count picks the
                // constructor that sets the capacity; the list starts empty.
                var copy = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                foreach (var item in source)
                    copy.Add(CopyValue(item, elementType, map));
                return copy;
            }
            case CopyKind.Record:
            {
                // Records are not entered in the map: two fields that share one record get a
                // separate copy each.
                var copy = AuthoredType.Of(value.GetType()).Create();
                CopyFields(value, copy, map);
                return copy;
            }
            default:
                throw new InvalidOperationException($"Cannot copy a {declared.Name}.");
        }
    }

    /// <summary>
    /// The order of the tests matters, since the last line takes whatever is left. Only the type is
    /// looked at, so the answer can be cached for good.
    /// </summary>
    private static CopyKind KindOf(Type type) => Kinds.GetOrAdd(type, static t =>
    {
        // Curves are immutable, so copies share them like strings.
        if (t.IsValueType || t == typeof(string) || t == typeof(Mathematics.Curve) || typeof(DataAsset).IsAssignableFrom(t) ||
            (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Template<>)) || typeof(Delegate).IsAssignableFrom(t))
            return CopyKind.Shared;
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            return CopyKind.ObjectReference;
        if (t.IsArray)
            return CopyKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return CopyKind.List;
        // Other classes count as records: they need a parameterless constructor, and only their
        // authored fields reach the copy.
        return CopyKind.Record;
    });

    private enum CopyKind
    {
        Shared,
        ObjectReference,
        Array,
        List,
        Record,
    }
}
