namespace Stockade.Engine.Content;

/// <summary>
/// Sets authored fields from code, by the same names content uses: for scenes built in code by
/// tools, benchmarks and tests. The value must fit the field's type.
/// </summary>
public static class Authoring
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        var type = AuthoredType.Of(target.GetType());
        if (!type.ByName.TryGetValue(field, out var authored))
        {
            throw new ArgumentException(
                $"{type.Type.Name} has no authored field '{field}'{Suggestions.DidYouMean(field, type.ByName.Keys)}", nameof(field));
        }
        if (value is null ? authored.Type.IsValueType && Nullable.GetUnderlyingType(authored.Type) is null : !authored.Type.IsInstanceOfType(value))
        {
            throw new ArgumentException(
                $"{type.Type.Name}.{field} is a {authored.Type.Name}; {value?.GetType().Name ?? "null"} does not fit", nameof(value));
        }
        authored.Field.SetValue(target, value);
        return target;
    }
}
