using System.Collections;
using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Tweening;
using Stockade.Reading;

namespace Stockade.Game.Airdrops;

/// <summary>
/// A landing spot for supply crates. It registers with the level controller at scene start; the
/// controller's airdrop clock launches a crate at a spot that has none. The spot shows its landing
/// mark, lets the crate fall in two stages and opens it when the character walks onto it landed.
/// </summary>
public sealed class AirdropPoint : Component, ITriggerReceiver, ICrateSpot
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private Transform landMarkPointTransform;
    [Authored, Range(0, AuthoredLimits.WorldBound)] private float launchOffsetY = 10f;
    [Authored] private Template<ParticleEffect>? landMarkPrefab;

    [Inject] private IAirdropClock airdropClock;

    private Airdrop? currentAirdrop;
    private int currentAirdropCount;
    private bool isLanded;

    /// <summary>The hub, which turns an opened crate into loose drops.</summary>
    public GameVaultManager VaultManager => vaultManager;

    /// <summary>The spot has no crate: none was launched, or its crate is gone.</summary>
    public bool IsCanLaunch => !currentAirdrop.IsAlive();

    /// <summary>How many drops the current crate holds.</summary>
    public int CurrentAirdropCount => currentAirdropCount;

    /// <summary>The kind of the crate falling onto or lying on this spot; null while there is none.</summary>
    IDropKind? ICrateSpot.Crate => currentAirdrop.IsAlive() ? currentAirdrop.DropInfo : null;

    /// <summary>The crate on this spot has come to rest and can be opened.</summary>
    bool ICrateSpot.IsLanded => isLanded;

    IVolume? ICrateSpot.Volume => ColliderVolume.FirstTriggerOn(this);

    string IPart.Path => Transform.HierarchyPath();

    Vector3 IPart.Position => Transform.Position;

    bool IPart.IsAlive => this.IsAlive();

    /// <summary>Starts one airdrop of <paramref name="airdropCount"/> drops of the crate's kind over this spot.</summary>
    public void LaunchAirdrop(Template<Airdrop> airdropPrefab, int airdropCount)
    {
        var mark = landMarkPointTransform.Position;
        var delay = 0f;
        if (landMarkPrefab is { } landMark)
            delay = Scene.PlayEffect(landMark, mark, Quaternion.Identity).Duration;
        isLanded = false;
        currentAirdropCount = airdropCount;
        currentAirdrop = Scene.Create(airdropPrefab, mark + new Vector3(0f, launchOffsetY, 0f), Quaternion.Identity);
        currentAirdrop.SceneObject.SetActive(false);
        StartRoutine(Fall(currentAirdrop, delay));
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        var entering = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (!entering.CompareTag("Player") || !currentAirdrop.IsAlive() || !isLanded)
            return;
        vaultManager.SpawnLoot(Scene, [new DropCount { Drop = currentAirdrop!.DropInfo, Count = currentAirdropCount }], Transform.Position, 1f);
        Scene.Destroy(currentAirdrop.SceneObject);
        currentAirdrop = null;
        isLanded = false;
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
    }

    protected override void OnStart()
    {
        currentAirdrop = null;
        airdropClock.AddAirdropPoint(this);
    }

    private IEnumerator Fall(Airdrop crate, float delay)
    {
        if (delay > 0)
            yield return Wait.Seconds(delay);
        if (!crate.IsAlive())
            yield break;
        crate.SceneObject.SetActive(true);
        crate.Transform.TweenHeight(-0.7f * launchOffsetY, 2f).SetRelative().SetEase(Ease.OutExpo).OnComplete(() =>
        {
            crate.HideFlyObject();
            crate.Transform.TweenPosition(landMarkPointTransform.Position, 1f).SetEase(Ease.OutBounce).OnComplete(() => isLanded = true);
        });
    }
}
