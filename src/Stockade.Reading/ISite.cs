namespace Stockade.Reading;

/// <summary>
/// A build site: it asks for drops level by level and advances when a level is paid. Buildings,
/// location openers, portals, processing buildings and shops are all sites.
/// </summary>
public interface ISite : IPart, IDropTarget
{
    /// <summary>The id its progress is saved under; empty for a site that keeps none.</summary>
    string Id { get; }

    /// <summary>What sort of site it is, by the name of its type ("Build", "Portal", "Shop").</summary>
    string Kind { get; }

    /// <summary>Levels paid; also the index of the level being paid.</summary>
    int Level { get; }

    /// <summary>How many levels it has.</summary>
    int Levels { get; }

    /// <summary>It takes drops now: a level is being paid and the chain before it allows it.</summary>
    bool IsAccepting { get; }

    /// <summary>Every level is paid.</summary>
    bool IsComplete { get; }

    /// <summary>What the level being paid still needs, kind by kind (only kinds still missing).</summary>
    IEnumerable<DropAmount> Missing { get; }

    /// <summary>What has arrived towards the level being paid, kind by kind.</summary>
    IEnumerable<DropAmount> Delivered { get; }

    /// <summary>What level <paramref name="level"/> (from 0) asks for, as authored.</summary>
    IReadOnlyList<DropAmount> NeedsOfLevel(int level);

    /// <summary>The volume the character stands in to pay.</summary>
    IVolume DropVolume { get; }

    /// <summary>One of the models it raises carries a gun tower.</summary>
    bool RaisesGunTower { get; }
}
