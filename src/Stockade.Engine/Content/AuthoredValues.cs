using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>How to read the types that read themselves (<see cref="IAuthoredValue{TSelf}"/>), found once per type.</summary>
internal static class AuthoredValues
{
    private static readonly ConcurrentDictionary<Type, AuthoredValueReader?> Readers = new();

    private static readonly MethodInfo ReaderMethod =
        typeof(AuthoredValues).GetMethod(nameof(ReaderOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The reader of <paramref name="type"/>, or null when the type does not read itself.</summary>
    public static AuthoredValueReader? For(Type type) => Readers.GetOrAdd(type, static t =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IAuthoredValue<>) &&
                                   i.GetGenericArguments()[0] == t)
            ? (AuthoredValueReader)ReaderMethod.MakeGenericMethod(t).Invoke(null, null)!
            : null);

    private static AuthoredValueReader ReaderOf<T>() where T : IAuthoredValue<T> =>
        new(T.Expected, json => T.TryRead(json, out var value) ? (object?)value : null);
}

/// <summary>What a self-reading type expects, and its reading: the value, or null for JSON it does not take.</summary>
internal sealed record AuthoredValueReader(string Expected, Func<JsonElement, object?> Read);
