namespace Stockade.Reading;

/// <summary>The upgrades the start panel sells for money.</summary>
public interface IUpgrades
{
    /// <summary>Every upgrade on offer, in the panel's order.</summary>
    IReadOnlyList<IUpgradeOffer> Offers { get; }
}
