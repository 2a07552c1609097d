using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Stockade.Engine.Content;

/// <summary>
/// Puts a copy that has lived back to the template it was made from, for its next life in a pool:
/// the same work as a copy, done on the objects and components it already has. Names, flags and
/// poses come from the template, authored fields are copied again (into the lists, arrays and
/// records the copy already holds, so that nothing is allocated), run-time fields go back to a new
/// component's (<see cref="FreshState"/>) and each component's lifecycle starts over.
/// </summary>
internal static partial class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> Restorers = new();

    private static readonly MethodInfo RestoreValueMethod =
        typeof(Cloner).GetMethod(nameof(RestoreValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo RestoreReadOnlyMethod =
        typeof(Cloner).GetMethod(nameof(RestoreReadOnly), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>True when the cloner copies values of this type field by field (a record, not an object reference, list or array).</summary>
    public static bool IsRecord(Type type) => KindOf(type) == CopyKind.Record;

    /// <summary>
    /// Puts <paramref name="copy"/>, a copy of <paramref name="source"/> whose hierarchy has the
    /// template's shape, back to what a new copy would be before it is attached to its scene.
    /// </summary>
    public static void Restore(SceneObject source, SceneObject copy)
    {
        var reuse = !sharedMapInUse;
        var map = reuse ? sharedMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance)
            : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = reuse ? sharedPairs ??= [] : [];
        sharedMapInUse = true;
        try
        {
            copy.Transform.ForgetParent();
            RestoreStructure(source, copy, map, pairs);
            foreach (var (from, to) in pairs)
            {
                FreshState.Of(to.GetType()).Reset(to);
                Restorers.GetOrAdd(from.GetType(), BuildRestorer)(from, to, map);
            }
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            if (reuse)
                sharedMapInUse = false;
        }
    }

    private static void RestoreStructure(SceneObject source, SceneObject copy, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        copy.StartNextLife();
        copy.Name = source.Name;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var components = source.Components;
        var copied = copy.Components;
        for (var i = 0; i < components.Count; i++)
        {
            copied[i].StartNextLife(components[i].Enabled);
            map[components[i]] = copied[i];
            pairs.Add((components[i], copied[i]));
        }
        var children = source.Transform.Children;
        var copiedChildren = copy.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            RestoreStructure(children[i].SceneObject, copiedChildren[i].SceneObject, map, pairs);
    }

    /// <summary>Compiles the restore of a type's authored fields: as <see cref="BuildCopier"/>, into what the copy holds.</summary>
    private static FieldCopier BuildRestorer(Type type)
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
                // A read-only value never changes; a read-only list, array or record is restored where it is.
                if (!info.FieldType.IsValueType)
                    body.Add(Expression.Call(RestoreReadOnlyMethod, Expression.Constant(info), from, to, map));
                continue;
            }
            var read = Expression.Field(source, info);
            Expression value = AlwaysShared(info.FieldType)
                ? read
                : Expression.Convert(
                    Expression.Call(RestoreValueMethod, Expression.Convert(read, typeof(object)),
                        Expression.Convert(Expression.Field(target, info), typeof(object)), map),
                    info.FieldType);
            body.Add(Expression.Assign(Expression.Field(target, info), value));
        }
        return Expression.Lambda<FieldCopier>(Expression.Block([source, target], body), from, to, map).Compile();
    }

    private static void RestoreReadOnly(FieldInfo field, object from, object to, Dictionary<object, object> map)
    {
        var current = field.GetValue(to);
        var restored = RestoreValue(field.GetValue(from), current, map);
        if (!ReferenceEquals(restored, current))
            field.SetValue(to, restored);
    }

    /// <summary>The authored <paramref name="value"/> for a copy that holds <paramref name="current"/>: copied into it where it fits, else copied anew.</summary>
    private static object? RestoreValue(object? value, object? current, Dictionary<object, object> map)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        switch (KindOf(type))
        {
            case CopyKind.Shared:
                return value;
            case CopyKind.ObjectReference:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case CopyKind.Array when current is Array target && target.GetType() == type && target.Length == ((Array)value).Length:
            {
                var source = (Array)value;
                if (type.GetElementType()!.IsValueType)
                {
                    Array.Copy(source, target, source.Length);
                    return target;
                }
                // Reference elements: no boxing in reading and writing them.
                for (var i = 0; i < source.Length; i++)
                    target.SetValue(RestoreValue(source.GetValue(i), target.GetValue(i), map), i);
                return target;
            }
            case CopyKind.List when current is not null && current.GetType() == type:
                RestoreList((IList)value, (IList)current, map);
                return current;
            case CopyKind.Record when current is not null && current.GetType() == type:
                FreshState.Of(type).Reset(current);
                Restorers.GetOrAdd(type, BuildRestorer)(value, current, map);
                return current;
            default:
                return CopyValue(value, type, map);
        }
    }

    /// <summary>
    /// A list of the same type, item by item: a record item into the one the copy holds at its place.
    /// Through the non-generic list, so that it needs no code made for each item type while the game
    /// runs; items that are values are boxed on the way, and authored lists hold references.
    /// </summary>
    private static void RestoreList(IList source, IList target, Dictionary<object, object> map)
    {
        for (var i = 0; i < source.Count; i++)
        {
            if (i < target.Count)
            {
                var current = target[i];
                var restored = RestoreValue(source[i], current, map);
                if (!ReferenceEquals(restored, current))
                    target[i] = restored;
            }
            else
                target.Add(RestoreValue(source[i], null, map));
        }
        while (target.Count > source.Count)
            target.RemoveAt(target.Count - 1);
    }
}
