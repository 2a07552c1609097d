using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Stockade.Engine.Content;

/// <summary>
/// A call that content wires to a control: a public method without parameters of a component on an
/// object, written as <c>{ "target": "/HUD/Upgrades", "method": "UpgradeController.StartLevel" }</c>.
/// Only such methods can be named, and the loader checks that the object, its component and the
/// method exist, so a misspelt call is a content error and never a silent dead control.
/// </summary>
public sealed class ComponentCall : IValidatedRecord
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    [Authored] private SceneObject target;
    [Authored] private string method;

    public SceneObject Target => target;

    /// <summary>"ComponentType.Method".</summary>
    public string Method => method;

    /// <summary>Makes the call; an object destroyed since reads as absent and nothing happens.</summary>
    public void Invoke()
    {
        if (!target.IsAlive() || !TrySplit(method, out var typeName, out var methodName))
            return;
        foreach (var component in target.Components)
        {
            if (!IsNamed(component.GetType(), typeName) || Find(component.GetType(), methodName) is not { } found)
                continue;
            found.CreateDelegate<Action>(component)();
            return;
        }
    }

    public void Validate(ContentValidation validation)
    {
        if (!TrySplit(method, out var typeName, out var methodName))
        {
            validation.Error($"method '{method}' should read \"ComponentType.Method\", such as \"UpgradeController.StartLevel\"");
            return;
        }
        var component = target.Components.FirstOrDefault(c => IsNamed(c.GetType(), typeName));
        if (component is null)
        {
            var names = target.Components.Select(c => c.GetType().Name).ToList();
            validation.Error($"method '{method}': '{target.Transform.HierarchyPath()}' has no {typeName}" +
                             (names.Count == 0 ? " (it has no components)" : $" (it has: {string.Join(", ", names)})"));
            return;
        }
        if (Find(component.GetType(), methodName) is null)
        {
            var callable = Callable(component.GetType()).ToList();
            validation.Error($"method '{method}': {typeName} has no public method {methodName}() without parameters " +
                             "that returns nothing" + Suggestions.DidYouMean(methodName, callable) +
                             (callable.Count == 0 ? "" : $"; it has: {string.Join(", ", callable)}"));
        }
    }

    public override string ToString() => $"{method} on {target?.Transform.HierarchyPath()}";

    private static bool TrySplit(string text, out string typeName, out string methodName)
    {
        var dot = text.IndexOf('.');
        typeName = dot > 0 ? text[..dot] : "";
        methodName = dot > 0 ? text[(dot + 1)..] : "";
        return dot > 0 && methodName.Length > 0 && !methodName.Contains('.');
    }

    /// <summary>The component's own type or one it derives from.</summary>
    private static bool IsNamed(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Name == name)
                return true;
        }
        return false;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = KeptWhole.Justification)]
    private static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        var found = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return found is { IsSpecialName: false } && found.ReturnType == typeof(void) &&
               found.DeclaringType != typeof(Component) && found.DeclaringType != typeof(object)
            ? found
            : null;
    });

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole.Justification)]
    private static IEnumerable<string> Callable(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsSpecialName &&
                        m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Component))
            .Select(m => m.Name)
            .Distinct()
            .Order(StringComparer.Ordinal);
}
