namespace Stockade.Reading;

/// <summary>One row of the shop's panel: clicking it makes its deal.</summary>
public interface IShopRow : IControl
{
    IDeal Deal { get; }

    /// <summary>The character carries enough to pay; greyed out otherwise.</summary>
    bool IsAvailable { get; }
}
