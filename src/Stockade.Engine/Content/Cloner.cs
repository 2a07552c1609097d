using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Stockade.Engine.Content;

/// <summary>
/// Copies authored hierarchies: every object, its pose and flags, and each component's authored
/// fields. References to objects inside the copied hierarchy point at the copies; lists and records
/// are copied so that no two copies share them; assets and templates are shared. Run-time state is
/// not copied: every copy starts from its constructor.
/// </summary>
/// <remarks>
/// Games copy templates while they run (shots, effects, pop-ups), so a copy allocates little beyond
/// the copy itself: the map and the list of component pairs are reused, and each type's fields are
/// copied by a method compiled once for the type, which moves numbers, vectors and the like
/// without boxing them.
/// </remarks>
internal static partial class Cloner
{
    [ThreadStatic] private static Dictionary<object, object>? sharedMap;
    [ThreadStatic] private static List<(Component From, Component To)>? sharedPairs;
    [ThreadStatic] private static bool sharedMapInUse;

    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();

    private static readonly MethodInfo CopyValueMethod =
        typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo CopyByReflectionMethod =
        typeof(Cloner).GetMethod(nameof(CopyByReflection), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Copies one type's authored fields from one instance to another.</summary>
    private delegate void FieldCopier(object from, object to, Dictionary<object, object> map);

    public static SceneObject Clone(SceneObject root, Scene? scene)
    {
        SceneObject? copy = null;
        Copy(root, null, scene, ref copy);
        return copy!;
    }

    /// <summary>Copies several roots with one map, so that references between them are kept.</summary>
    public static List<SceneObject> CloneAll(IReadOnlyList<SceneObject> roots, Scene? scene)
    {
        var copies = new List<SceneObject>(roots.Count);
        SceneObject? unused = null;
        Copy(null, roots, scene, ref unused, copies);
        return copies;
    }

    /// <summary>Copies <paramref name="root"/> into <paramref name="copy"/>, or every one of <paramref name="roots"/> into <paramref name="copies"/>.</summary>
    private static void Copy(SceneObject? root, IReadOnlyList<SceneObject>? roots, Scene? scene, ref SceneObject? copy,
        List<SceneObject>? copies = null)
    {
        // One map and one list are reused across copies; a copy made from inside another (a creation step) gets its own.
        var reuse = !sharedMapInUse;
        var map = reuse ? sharedMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance)
            : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = reuse ? sharedPairs ??= [] : [];
        sharedMapInUse = true;
        try
        {
            if (root is not null)
                copy = CopyStructure(root, null, scene, map, pairs);
            for (var i = 0; roots is not null && i < roots.Count; i++)
                copies!.Add(CopyStructure(roots[i], null, scene, map, pairs));
            foreach (var (from, to) in pairs)
                CopyFields(from, to, map);
        }
        finally
        {
            map.Clear();
            pairs.Clear();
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
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        // Index loops: a foreach over the read-only lists would allocate an enumerator per object.
        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var created = (Component)AuthoredType.Of(component.GetType()).Create();
            copy.AddComponent(created);
            created.Enabled = component.Enabled;
            map[component] = created;
            pairs.Add((component, created));
        }
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CopyStructure(children[i].SceneObject, copy.Transform, scene, map, pairs);
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map) =>
        Copiers.GetOrAdd(from.GetType(), BuildCopier)(from, to, map);

    /// <summary>
    /// Compiles the copy of a type's authored fields: a field whose every possible value is shared
    /// (a number, a vector, a string, an asset...) is assigned as it is; any other goes through
    /// <see cref="CopyValue"/>; a read-only field is set by reflection, which alone may write it.
    /// </summary>
    private static FieldCopier BuildCopier(Type type)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var field in AuthoredType.Of(type).Fields)
        {
            var info = field.Field;
            if (info.IsInitOnly)
            {
                body.Add(Expression.Call(CopyByReflectionMethod, Expression.Constant(info), from, to, map));
                continue;
            }
            var read = Expression.Field(source, info);
            Expression value = AlwaysShared(info.FieldType)
                ? read
                : Expression.Convert(
                    Expression.Call(CopyValueMethod, Expression.Convert(read, typeof(object)), Expression.Constant(info.FieldType, typeof(Type)), map),
                    info.FieldType);
            body.Add(Expression.Assign(Expression.Field(target, info), value));
        }
        return Expression.Lambda<FieldCopier>(Expression.Block([source, target], body), from, to, map).Compile();
    }

    /// <summary>Whatever a field of this type holds is shared between copies (see <see cref="KindOf"/>), whatever its run-time type.</summary>
    private static bool AlwaysShared(Type declared) =>
        declared.IsValueType || (KindOf(declared) == CopyKind.Shared && (declared.IsSealed || typeof(DataAsset).IsAssignableFrom(declared)));

    private static void CopyByReflection(FieldInfo field, object from, object to, Dictionary<object, object> map) =>
        field.SetValue(to, CopyValue(field.GetValue(from), field.FieldType, map));

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null)
            return null;
        switch (KindOf(value.GetType()))
        {
            case CopyKind.Shared:
                return value;
            case CopyKind.ObjectReference:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case CopyKind.Array:
            {
                var source = (Array)value;
                var elementType = value.GetType().GetElementType()!;
                // Values are shared element by element anyway: a plain copy of the array does the same without boxing them.
                if (elementType.IsValueType)
                    return source.Clone();
                var copy = Array.CreateInstanceFromArrayType(value.GetType(), source.Length);
                for (var i = 0; i < source.Length; i++)
                    copy.SetValue(CopyValue(source.GetValue(i), elementType, map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var source = (IList)value;
                var elementType = value.GetType().GetGenericArguments()[0];
                var copy = AuthoredLists.New(elementType);
                foreach (var item in source)
                    copy.Add(CopyValue(item, elementType, map));
                return copy;
            }
            case CopyKind.Record:
            {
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
