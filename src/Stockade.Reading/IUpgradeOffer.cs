namespace Stockade.Reading;

/// <summary>One upgrade on the start panel: clicking its control buys it.</summary>
public interface IUpgradeOffer : IControl
{
    /// <summary>What the next level of the upgrade costs now.</summary>
    int Price { get; }
}
