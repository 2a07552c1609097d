namespace Stockade.Reading;

/// <summary>A shop as the character meets it: the volume beside it, which opens the trade panel once the shop stands, and its deals.</summary>
public interface IShop : IPart
{
    /// <summary>The shop stands and trades.</summary>
    bool IsOpen { get; }

    /// <summary>The volume that stops the character and opens the panel.</summary>
    IVolume Volume { get; }

    IReadOnlyList<IDeal> Deals { get; }
}
