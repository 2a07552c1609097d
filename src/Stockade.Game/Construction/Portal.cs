using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Player;

namespace Stockade.Game.Construction;

/// <summary>
/// A site whose payment activates a portal: it shows its active objects and, when it has an exit,
/// carries the character that walks into its entrance to that exit.
/// </summary>
public sealed class Portal : TakeDrop, ITriggerReceiver
{
    /// <summary>A character just carried through is not carried on again before this has passed (it may come out in another portal).</summary>
    public const float PassageRest = 1f;

    [Authored] private SceneObject[] portalActiveObjects = [];

    /// <summary>
    /// The volume that carries the character through; on only while the portal is active. It sits on
    /// the portal's own object (as the payment volume does, which is off by then) and away from
    /// where the character stands to pay.
    /// </summary>
    [Authored] private Collider? entrance;

    /// <summary>Where the character comes out; without one the portal only shows its active objects.</summary>
    [Authored] private Transform? exit;

    public bool IsActive { get; private set; }

    protected override void OnStart()
    {
        IsActive = false;
        SetActive(portalActiveObjects, false);
        if (entrance is not null)
            entrance.Enabled = false;
        base.OnStart();
    }

    protected override void AfterTakenDrops(bool isInit)
    {
        base.AfterTakenDrops(isInit);
        IsActive = true;
        if (!isInit)
            Platform.Current.Vibration.VibratePattern(VibrationPatterns.Short);
        SetActive(portalActiveObjects, true);
        if (entrance is not null)
            entrance.Enabled = true;
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!IsActive || exit is null || entrance is not { IsActiveAndEnabled: true })
            return;
        var character = other.AttachedRigidbody?.GetComponent<PlayerMoveController>() ?? other.GetComponent<PlayerMoveController>();
        if (character is null || Clock.Time < character.LastTeleportTime + PassageRest)
            return;
        character.Teleport(exit.Position);
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
    }
}
