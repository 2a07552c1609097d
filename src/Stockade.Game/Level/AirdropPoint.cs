namespace Stockade.Game.Level;

/// <summary>
/// A landing spot for supply crates. It registers with the level controller at scene start; the
/// controller's airdrop clock launches a crate at a spot that has none.
/// </summary>
public sealed class AirdropPoint : Component
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private Transform landMarkPointTransform;
    [Authored, Range(0, AuthoredLimits.WorldBound)] private float launchOffsetY;

    [Inject] private LevelController levelController;

    private Airdrop? currentAirdrop;
    private int currentAirdropCount;

    /// <summary>The hub, which turns an opened crate into loose drops.</summary>
    public GameVaultManager VaultManager => vaultManager;

    /// <summary>The spot has no crate: none was launched, or its crate is gone.</summary>
    public bool IsCanLaunch => !currentAirdrop.IsAlive();

    /// <summary>How many drops the current crate holds.</summary>
    public int CurrentAirdropCount => currentAirdropCount;

    /// <summary>Starts one airdrop of <paramref name="airdropCount"/> drops of the crate's kind over this spot.</summary>
    public void LaunchAirdrop(Template<Airdrop> airdropPrefab, int airdropCount)
    {
        currentAirdropCount = airdropCount;
        var above = landMarkPointTransform.Position + new Vector3(0f, launchOffsetY, 0f);
        currentAirdrop = Scene.Create(airdropPrefab, above, airdropPrefab.Prototype.Transform.Rotation);
    }

    protected override void OnStart()
    {
        currentAirdrop = null;
        levelController.AddAirdropPoint(this);
    }
}
