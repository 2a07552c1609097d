namespace Stockade.Engine.Physics;

/// <summary>
/// A component told when a shape starts or stops overlapping a trigger: the trigger's object hears
/// about the shape, the shape's object (and its body's object) about the trigger. A shape that is
/// switched off or destroyed while inside sends no leave notification.
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
