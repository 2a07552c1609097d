using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using Stockade.Engine.Content;

namespace Stockade.Engine;

/// <summary>
/// Puts the run-time fields of a component or record (all but its authored, injected and
/// <see cref="KeptOnReuseAttribute"/> ones) back to what a newly constructed one holds, so that a
/// pooled copy begins its next life as a new copy would. What a new instance holds is read once per
/// type from an instance made for the purpose, and the reset is compiled, so that it allocates
/// nothing: numbers, strings and absent references are written back, arrays and collections that
/// start empty (or all zero) are cleared in place, and a delegate the constructor made for the
/// object itself is kept. A type with any other run-time object of its own (a helper object made
/// by its constructor, say) cannot be reset this way: <see cref="Refusal"/> says which field.
/// </summary>
internal sealed class FreshState
{
    private static readonly ConcurrentDictionary<Type, FreshState> Cache = new();

    private static readonly MethodInfo ClearArrayMethod = typeof(Array).GetMethod(nameof(Array.Clear), [typeof(Array)])!;

    private static readonly MethodInfo ResetArrayMethod =
        typeof(FreshState).GetMethod(nameof(ResetArray), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly Action<object>? reset;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.Justification)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.Justification)]
    private FreshState(Type type)
    {
        object blank;
        try
        {
            blank = AuthoredType.Of(type).Create();
        }
        catch (Exception e)
        {
            Refusal = $"{type.Name} cannot be constructed to see what a new one holds: {e.Message}";
            return;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var typed = Expression.Variable(type, "typed");
        var steps = new List<Expression> { Expression.Assign(typed, Expression.Convert(target, type)) };
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(AuthoredAttribute)) || field.IsDefined(typeof(InjectAttribute)) ||
                    field.IsDefined(typeof(KeptOnReuseAttribute)))
                    continue;
                var step = ResetOf(field, field.GetValue(blank), blank, Expression.Field(typed, field), out var refusal);
                if (refusal is not null)
                {
                    Refusal = $"{type.Name}.{FieldName(field)} {refusal}";
                    return;
                }
                if (step is not null)
                    steps.Add(step);
            }
        }
        if (steps.Count > 1)
            reset = Expression.Lambda<Action<object>>(Expression.Block([typed], steps), target).Compile();
    }

    /// <summary>Why objects of the type cannot be reset; null when they can.</summary>
    public string? Refusal { get; }

    public static FreshState Of(Type type) => Cache.GetOrAdd(type, static t => new FreshState(t));

    /// <summary>Puts <paramref name="target"/>'s run-time fields back to a new instance's; only for a type without a <see cref="Refusal"/>.</summary>
    public void Reset(object target) => reset?.Invoke(target);

    /// <summary>The expression that resets one field (null: nothing to do), or why it cannot be reset.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole.Justification)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.Justification)]
    private static Expression? ResetOf(FieldInfo field, object? fresh, object blank, MemberExpression access, out string? refusal)
    {
        refusal = null;
        // A read-only field that holds a value, a string or nothing never changes after construction.
        if (fresh is null || fresh is string || field.FieldType.IsValueType)
            return field.IsInitOnly ? null : Expression.Assign(access, Expression.Constant(fresh, field.FieldType));
        switch (fresh)
        {
            case Delegate made when made.Target is null:
                return field.IsInitOnly ? null : Expression.Assign(access, Expression.Constant(made, field.FieldType));
            case Delegate made when ReferenceEquals(made.Target, blank) && field.IsInitOnly:
                // Made by the constructor for the object itself: each copy has its own already.
                return null;
            case Delegate:
                refusal = "holds a delegate it made for itself in a field that may change: make the field read-only";
                return null;
            case Array array when array.Rank == 1 && IsAllDefault(array):
                if (field.IsInitOnly)
                    return Expression.Call(ClearArrayMethod, access);
                var arrayType = array.GetType();
                // The blank's own array: what an empty one of the type is, and the length a new one starts with.
                var call = Expression.Call(ResetArrayMethod, Expression.TypeAs(access, arrayType), Expression.Constant(array, typeof(Array)));
                return Expression.Assign(access, Expression.Convert(call, field.FieldType));
            case Array:
                refusal = "holds an array that a new one fills in: a copy cannot be put back to it";
                return null;
        }
        var collection = fresh.GetType();
        var clear = collection.GetMethod("Clear", Type.EmptyTypes);
        if (clear is null || collection.GetProperty("Count")?.GetValue(fresh) is not 0)
        {
            refusal = $"holds a {collection.Name} of its own that a copy would carry into its next life";
            return null;
        }
        if (field.IsInitOnly)
            return Expression.Call(Expression.Convert(access, collection), clear);
        if (collection.GetConstructor(Type.EmptyTypes) is null)
        {
            refusal = $"holds a {collection.Name} that may be replaced and cannot be made again without arguments: make the field read-only";
            return null;
        }
        // Emptied in place; made again only where code set the field to nothing.
        var current = Expression.Variable(collection, "current");
        return Expression.Block([current],
            Expression.Assign(current, Expression.TypeAs(access, collection)),
            Expression.IfThenElse(Expression.Equal(current, Expression.Constant(null, collection)),
                Expression.Assign(access, Expression.Convert(Expression.New(collection), field.FieldType)),
                Expression.Call(current, clear)));
    }

    private static bool IsAllDefault(Array array)
    {
        // An element of a new array is what the type's zero is, a value or null.
        var zero = array.Length == 0 ? null : Array.CreateInstanceFromArrayType(array.GetType(), 1).GetValue(0);
        for (var i = 0; i < array.Length; i++)
        {
            if (!Equals(array.GetValue(i), zero))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The array emptied, or where code replaced it, a new one as long as <paramref name="fresh"/> (the
    /// array a new object starts with, all zero). Not generic, so that it needs no code made for each
    /// element type while the game runs.
    /// </summary>
    private static Array ResetArray(Array? current, Array fresh)
    {
        if (current is not null && current.Length == fresh.Length && current.GetType() == fresh.GetType())
        {
            Array.Clear(current);
            return current;
        }
        return fresh.Length == 0 ? fresh : Array.CreateInstanceFromArrayType(fresh.GetType(), fresh.Length);
    }

    /// <summary>A property's name for its backing field.</summary>
    private static string FieldName(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>') is > 1 and var end ? field.Name[1..end] : field.Name;
}
