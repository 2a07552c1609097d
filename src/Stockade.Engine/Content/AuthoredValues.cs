using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>How to read the types that read themselves (<see cref="IAuthoredValue{TSelf}"/>), found once per type.</summary>
internal static class AuthoredValues
{
    private static readonly ConcurrentDictionary<Type, AuthoredValueReader?> Readers = new();

    /// <summary>The reader of <paramref name="type"/>, or null when the type does not read itself.</summary>
    public static AuthoredValueReader? For(Type type) => Readers.GetOrAdd(type, static t => ReaderOf(t));

    /// <summary>
    /// The type's own members, called by reflection: a method generic over the type would need its
    /// code made for each value type while the game runs, which an ahead-of-time build cannot do.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.Justification)]
    private static AuthoredValueReader? ReaderOf(Type type)
    {
        if (!type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IAuthoredValue<>) &&
                                           i.GetGenericArguments()[0] == type))
            return null;
        var expected = type.GetProperty(nameof(IAuthoredValue<>.Expected), BindingFlags.Public | BindingFlags.Static);
        var tryRead = type.GetMethod(nameof(IAuthoredValue<>.TryRead), BindingFlags.Public | BindingFlags.Static,
            [typeof(JsonElement), type.MakeByRefType()]);
        if (expected?.GetValue(null) is not string text || tryRead is null || tryRead.ReturnType != typeof(bool))
        {
            throw new InvalidOperationException(
                $"{type.Name} reads itself but does not implement {nameof(IAuthoredValue<>.Expected)} and {nameof(IAuthoredValue<>.TryRead)} as public static members.");
        }
        return new AuthoredValueReader(text, json =>
        {
            object?[] arguments = [json, null];
            return tryRead.Invoke(null, arguments) is true ? arguments[1] : null;
        });
    }
}

/// <summary>What a self-reading type expects, and its reading: the value, or null for JSON it does not take.</summary>
internal sealed record AuthoredValueReader(string Expected, Func<JsonElement, object?> Read);
