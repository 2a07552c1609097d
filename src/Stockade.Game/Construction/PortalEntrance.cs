using Stockade.Engine.Physics;
using Stockade.Game.Player;

namespace Stockade.Game.Construction;

/// <summary>The volume of a portal the character walks into; trigger notifications reach the components of the volume's own object.</summary>
public sealed class PortalEntrance : Component, ITriggerReceiver
{
    [Authored] private Portal portal;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if ((other.AttachedRigidbody?.GetComponent<PlayerMoveController>() ?? other.GetComponent<PlayerMoveController>()) is { } character)
            portal.Pass(character);
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
    }
}
