using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Player;
using Stockade.Reading;

namespace Stockade.Game.Construction;

/// <summary>
/// A site whose payment activates a portal: it shows its active objects and, when it has an exit,
/// carries the character that walks into its entrance to that exit.
/// </summary>
public sealed class Portal : TakeDrop, IPortal
{
    /// <summary>A character just carried through is not carried on again before this has passed (it may come out in another portal).</summary>
    public const float PassageRest = 1f;

    [Authored] private SceneObject[] portalActiveObjects = [];

    /// <summary>
    /// The volume that carries the character through (with a <see cref="PortalEntrance"/> on its
    /// object); on only while the portal is active. It stands away from where the character pays.
    /// </summary>
    [Authored] private Collider? entrance;

    /// <summary>Where the character comes out; without one the portal only shows its active objects.</summary>
    [Authored] private Transform? exit;

    [Inject] private IVibration vibration;

    /// <summary>The portal has been paid for and shows.</summary>
    private bool isActive;

    bool IPortal.IsLit => isActive;

    IVolume? IPortal.Entrance => ColliderVolume.OfAny(entrance);

    Vector3? IPortal.Exit => exit?.Position;

    protected override void OnStart()
    {
        isActive = false;
        SetActive(portalActiveObjects, false);
        if (entrance is not null)
            entrance.Enabled = false;
        base.OnStart();
    }

    protected override void AfterTakenDrops(bool isInit)
    {
        base.AfterTakenDrops(isInit);
        isActive = true;
        if (!isInit)
            vibration.VibratePattern(VibrationPatterns.Short);
        SetActive(portalActiveObjects, true);
        if (entrance is not null)
            entrance.Enabled = true;
    }

    /// <summary>The character walked into the entrance: it comes out at the exit, unless it just came through one.</summary>
    public void Pass(PlayerMoveController character)
    {
        if (!isActive || exit is null || entrance is not { IsActiveAndEnabled: true } ||
            Clock.Time < character.LastTeleportTime + PassageRest)
            return;
        character.Teleport(exit.Position);
    }
}
