namespace Stockade.Reading;

/// <summary>Something drops are handed to and fly to: a site, a tower, a building's input, the character.</summary>
public interface IDropTarget
{
    /// <summary>How many more of <paramref name="kind"/> it takes now; 0 or less when it takes none.</summary>
    int Wanted(IDropKind kind);
}
