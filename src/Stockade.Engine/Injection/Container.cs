using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Stockade.Engine.Content;
using Stockade.Engine.Services;

namespace Stockade.Engine;

/// <summary>
/// A scene's dependency container: single instances bound by type, filled into fields marked
/// <see cref="InjectAttribute"/>, and creation of templates whose objects need them.
/// </summary>
public sealed class Container
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InjectedFieldsByType = new();

    private readonly Dictionary<Type, object> bindings = [];

    internal Container(Scene? scene, Container? services = null)
    {
        Scene = scene;
        if (services is not null)
        {
            foreach (var (type, instance) in services.bindings)
                bindings[type] = instance;
        }
        bindings[typeof(Container)] = this;
    }

    /// <summary>A container of its own, for checking what a scene's installers bind without loading it.</summary>
    internal static Container Detached(Container? services = null) => new(null, services);

    /// <summary>
    /// The services of an engine: the platform's parts, then what the service installers bind over
    /// them. Every scene's container starts with these.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole.Justification)]
    internal static Container ForServices(Platform platform, IEnumerable<Type> installers)
    {
        var services = new Container(null);
        services.BindInstance(platform.Preferences);
        services.BindInstance(platform.Vibration);
        services.BindInstance(platform.Sound);
        services.BindInstance(platform.Analytics);
        services.BindInstance(platform.Display);
        services.BindInstance(platform.Log);
        services.BindInstance(new BuildFlavour(platform.IsDevelopmentBuild));
        if (platform.SettingsMenu is { } menu)
            services.BindInstance(menu);
        foreach (var type in installers)
            ((ServiceInstaller)Activator.CreateInstance(type)!).InstallServices(services);
        services.bindings.Remove(typeof(Container));
        return services;
    }

    public Scene? Scene { get; }

    /// <summary>Binds <paramref name="instance"/> as the one instance of <typeparamref name="T"/>.</summary>
    public void BindInstance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!bindings.TryAdd(typeof(T), instance))
            throw new InvalidOperationException($"The scene's container already has an instance of {typeof(T).Name}.");
    }

    public bool IsBound(Type type) => bindings.ContainsKey(type);

    public T Resolve<T>() where T : class =>
        bindings.TryGetValue(typeof(T), out var instance)
            ? (T)instance
            : throw new InvalidOperationException($"The scene's container has no instance of {typeof(T).Name}.");

    /// <summary>Fills the injected fields of <paramref name="target"/>.</summary>
    public void Inject(object target, string? where = null)
    {
        foreach (var field in InjectedFields(target.GetType()))
        {
            if (bindings.TryGetValue(field.FieldType, out var instance))
                field.SetValue(target, instance);
            else if (!field.GetCustomAttribute<InjectAttribute>()!.Optional)
                throw new InvalidOperationException((where is null ? "" : where + ": ") + MissingBindingMessage(target.GetType(), field));
        }
    }

    /// <summary>
    /// Creates a copy of a template whose objects have their injected fields filled before their
    /// creation steps run.
    /// </summary>
    public T Create<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class =>
        RequireScene().Instantiate(template, parent, (position, rotation), this);

    /// <summary>Creates an injected copy of a template under <paramref name="parent"/>, keeping its local pose.</summary>
    public T Create<T>(Template<T> template, Transform? parent = null) where T : class =>
        RequireScene().Instantiate(template, parent, pose: null, this);

    internal void InjectHierarchy(SceneObject root, string? where)
    {
        var subtree = SceneObject.ListPool.Rent();
        try
        {
            root.CollectSubtree(subtree);
            foreach (var o in subtree)
            {
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                    Inject(components[i], where ?? o.Origin);
            }
        }
        finally
        {
            SceneObject.ListPool.Return(subtree);
        }
    }

    /// <summary>The injected fields that nothing in this container can fill.</summary>
    internal IEnumerable<FieldInfo> MissingBindings(Type type) =>
        InjectedFields(type).Where(f => !bindings.ContainsKey(f.FieldType) &&
                                         !f.GetCustomAttribute<InjectAttribute>()!.Optional);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.Justification)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.Justification)]
    internal static FieldInfo[] InjectedFields(Type type) =>
        InjectedFieldsByType.GetOrAdd(type, static t =>
        {
            var fields = new List<FieldInfo>();
            for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
            {
                fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                  BindingFlags.DeclaredOnly)
                    .Where(f => f.IsDefined(typeof(InjectAttribute))));
            }
            return [.. fields];
        });

    internal static string MissingBindingMessage(Type type, FieldInfo field) =>
        $"{type.Name}.{field.Name} needs a {field.FieldType.Name}, but the scene's installers bind none";

    private Scene RequireScene() =>
        Scene ?? throw new InvalidOperationException("This container belongs to no scene.");
}
