namespace Stockade.Reading;

/// <summary>A landing spot for supply crates: walking onto a landed crate spills its drops.</summary>
public interface ICrateSpot : IPart
{
    /// <summary>The kind of the crate falling onto or lying on the spot; null while there is none.</summary>
    IDropKind? Crate { get; }

    /// <summary>The crate on the spot has come to rest and can be opened.</summary>
    bool IsLanded { get; }

    /// <summary>The volume the character walks into; null when the spot has none.</summary>
    IVolume? Volume { get; }
}
