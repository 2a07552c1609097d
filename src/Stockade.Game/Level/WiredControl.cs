using Stockade.Engine.UI;
using Stockade.Reading;

namespace Stockade.Game.Level;

/// <summary>
/// A control known by the method content wires it to: a click goes to the first control of the
/// scene, in its order, that calls that method and can take a click at that moment.
/// </summary>
internal sealed class WiredControl : IControl
{
    private readonly Scene scene;

    /// <summary>The call as content writes it: "ComponentType.Method".</summary>
    private readonly string call;

    private WiredControl(Scene scene, string call)
    {
        this.scene = scene;
        this.call = call;
    }

    /// <summary>The control of <paramref name="scene"/> wired to <typeparamref name="T"/>'s <paramref name="method"/> (given by <c>nameof</c>).</summary>
    public static WiredControl To<T>(Scene scene, string method) where T : Component => new(scene, $"{typeof(T).Name}.{method}");

    public bool Click() =>
        scene.FindAll<Button>().FirstOrDefault(b => b.CanBeClicked && b.Calls.Any(c => c.Method == call)) is { } button && button.Click();

    public override string ToString() => $"the control calling {call}";
}
