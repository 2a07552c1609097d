/*
 * Scans assemblies once by reflection and sorts their concrete classes into components, data
 * assets and service installers. Content names are then looked up in the first two groups, which
 * are separate, so a component and an asset may share a name. A name is the bare class name,
 * without namespace, which is why two types of one group may not share it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Stockade.Engine.Content;

/// <summary>The component and data-asset types that content can name, by their class names.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> components = [];
    private readonly Dictionary<string, Type> assets = [];
    private readonly List<Type> serviceInstallers = [];

    /// <summary>Every concrete component and data-asset type of the given assemblies and of the engine.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptWhole.Justification)]
    public static TypeRegistry FromAssemblies(params Assembly[] assemblies)
    {
        var registry = new TypeRegistry();
        // The engine's own assembly is added last; Distinct keeps it from being scanned twice when
        // the caller passes it too.
        foreach (var assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !type.IsClass)
                    continue;
                if (typeof(Component).IsAssignableFrom(type))
                    Add(registry.components, type);
                else if (typeof(DataAsset).IsAssignableFrom(type))
                    Add(registry.assets, type);
                else if (typeof(ServiceInstaller).IsAssignableFrom(type) && !registry.serviceInstallers.Contains(type))
                    registry.serviceInstallers.Add(type);
            }
        }
        return registry;
    }

    public IEnumerable<string> ComponentNames => components.Keys;

    public IEnumerable<string> AssetNames => assets.Keys;

    /// <summary>The service installers of the assemblies, in the order they were found.</summary>
    public IReadOnlyList<Type> ServiceInstallers => serviceInstallers;

    /// <summary>
    /// The match is case-sensitive; an unknown name gives null rather than an exception.
    /// </summary>
    public Type? Component(string name) => components.GetValueOrDefault(name);

    public Type? Asset(string name) => assets.GetValueOrDefault(name);

    private static void Add(Dictionary<string, Type> into, Type type)
    {
        // Adding the same type again is harmless; only a different type under the same name
        // throws, since content could not tell the two apart.
        if (into.TryGetValue(type.Name, out var other) && other != type)
        {
            throw new InvalidOperationException(
                $"Two content types are named {type.Name}: {other.FullName} and {type.FullName}; content names types by class name.");
        }
        into[type.Name] = type;
    }
}
