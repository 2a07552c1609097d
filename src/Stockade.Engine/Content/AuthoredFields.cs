using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Stockade.Engine.Content;

/// <summary>One field that content can set.</summary>
internal sealed class AuthoredField(FieldInfo field, NullabilityInfo nullability)
{
    public string Name => Field.Name;
    public FieldInfo Field { get; } = field;
    public Type Type => Field.FieldType;
    public NullabilityInfo Nullability { get; } = nullability;

    /// <summary>The values content may give it; null for any.</summary>
    public ValueRangeAttribute? Range { get; } = field.GetCustomAttribute<ValueRangeAttribute>();

    /// <summary>A string that must hold more than white space.</summary>
    public bool NotBlank { get; } = field.IsDefined(typeof(NotBlankAttribute));

    /// <summary>The field that must be given beside this one for it to be read; null when it stands on its own.</summary>
    public string? OnlyWith { get; } = field.GetCustomAttribute<OnlyWithAttribute>()?.Partner;

    /// <summary>
    /// Content must set it unless its initialiser already did: a non-nullable reference, or a field
    /// marked <see cref="AuthoredAttribute.Required"/>.
    /// </summary>
    public bool Required { get; } = (!field.FieldType.IsValueType && nullability.ReadState == NullabilityState.NotNull) ||
                                    field.GetCustomAttribute<AuthoredAttribute>()!.Required;
}

/// <summary>The authored fields of a component, data asset or record type, base class fields first.</summary>
internal sealed class AuthoredType
{
    private static readonly ConcurrentDictionary<Type, AuthoredType> Cache = new();

    private readonly HashSet<string> chosen;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.Justification)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.Justification)]
    private AuthoredType(Type type)
    {
        Type = type;
        var context = new NullabilityInfoContext();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var fields = new List<AuthoredField>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                              BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(AuthoredAttribute)))
                    continue;
                if (fields.Any(f => f.Name == field.Name))
                    throw new InvalidOperationException($"{type.Name} has two authored fields named '{field.Name}'.");
                var authored = new AuthoredField(field, context.Create(field));
                if (authored.Required && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null)
                    throw new InvalidOperationException($"{type.Name}.{field.Name} is required but can never be unset; give it a nullable type.");
                fields.Add(authored);
            }
        }
        Fields = fields;
        ByName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        Choices = type.GetCustomAttributes<OneOfAttribute>().ToList();
        chosen = Choices.SelectMany(c => c.Fields).ToHashSet(StringComparer.Ordinal);
        foreach (var named in Choices.SelectMany(c => c.Fields).Concat(fields.Select(f => f.OnlyWith).OfType<string>()))
        {
            if (!ByName.ContainsKey(named))
                throw new InvalidOperationException($"{type.Name} names '{named}' among its choices, which is none of its authored fields.");
        }
        var constructor = type.IsValueType ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        CanCreate = type.IsValueType || (constructor is not null && !type.IsAbstract);
    }

    public Type Type { get; }

    public IReadOnlyList<AuthoredField> Fields { get; }

    public IReadOnlyDictionary<string, AuthoredField> ByName { get; }

    /// <summary>The sets of fields of which a record takes exactly one (<see cref="OneOfAttribute"/>).</summary>
    public IReadOnlyList<OneOfAttribute> Choices { get; }

    /// <summary>
    /// Content may not write null for the field, whatever its type: it must be set, or it is one of a
    /// choice, which giving it makes.
    /// </summary>
    public bool NeedsValue(AuthoredField field) => field.Required || chosen.Contains(field.Name);

    public bool CanCreate { get; }

    /// <summary>
    /// Two threads may both describe a new type at once, but GetOrAdd hands both the same stored
    /// instance.
    /// </summary>
    public static AuthoredType Of(Type type) => Cache.GetOrAdd(type, static t => new AuthoredType(t));

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole.Justification)]
    public object Create() => Activator.CreateInstance(Type, nonPublic: true)!;
}
