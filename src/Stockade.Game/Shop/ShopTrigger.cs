/*
 * Ties the collider's enabled state to whether the shop can be used, set at start and again on
 * each level change, and passes a player's entry on to the shop's panel and the tutorial.
 */
using Stockade.Engine.Physics;
using Stockade.Game.Player;
using Stockade.Reading;

namespace Stockade.Game.Shop;

/// <summary>The volume beside a shop: walking in stops the character and opens the trade panel, once the shop stands.</summary>
public sealed class ShopTrigger : TutorialCallback, ITriggerReceiver, IShop
{
    [Authored] private Shop shop;
    [Authored] private Collider collider;

    bool IShop.IsOpen => shop.IsCanUse;

    IVolume IShop.Volume => ColliderVolume.Of(collider);

    IReadOnlyList<IDeal> IShop.Deals => shop.Deals;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        // Looks on the attached body first, then on the collider's own object; anything without a
        // player controller is ignored.
        if ((other.AttachedRigidbody?.GetComponent<PlayerMoveController>() ?? other.GetComponent<PlayerMoveController>()) is not { } player)
            return;
        player.Stop();
        shop.OpenShopUI();
        CallTutorialCallback();
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
    }

    protected override void OnStart()
    {
        // The event reports only later changes, so the state the shop starts in is applied here.
        ChangeTriggerState();
        shop.OnChangeLevel += ChangeTriggerState;
    }

    protected override void OnDestroyed() => shop.OnChangeLevel -= ChangeTriggerState;

    private void ChangeTriggerState() => collider.Enabled = shop.IsCanUse;
}
