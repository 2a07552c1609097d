namespace Stockade.Engine;

/// <summary>
/// A field that the scene's <see cref="Container"/> fills before the object's creation step: for a
/// loaded scene, for every object of it; for objects created at run time, only when they are
/// created through the container.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Leave the field empty instead of failing when nothing is bound for its type.</summary>
    public bool Optional { get; init; }
}
