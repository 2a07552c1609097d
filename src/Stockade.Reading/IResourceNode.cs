namespace Stockade.Reading;

/// <summary>A tree, rock or crystal the character harvests: each hit takes a unit; an empty node fills up again after a while.</summary>
public interface IResourceNode : IPart
{
    /// <summary>The kind of drop it yields.</summary>
    IDropKind Yield { get; }

    /// <summary>Units left.</summary>
    int Units { get; }

    /// <summary>Units when full.</summary>
    int FullUnits { get; }

    /// <summary>It has units left to harvest.</summary>
    bool HasUnits { get; }

    /// <summary>The shape the harvest reaches for.</summary>
    IVolume Shape { get; }
}
