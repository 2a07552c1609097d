namespace Stockade.Reading;

/// <summary>
/// The gun on a tower: the player's fires one shot per unit of ammunition at the walkers, loaded
/// by the character; the enemy's needs none and fires at the character.
/// </summary>
public interface IGunTower : IPart, IDropTarget
{
    /// <summary>It is the enemy's and fires at the character.</summary>
    bool FiresAtCharacter { get; }

    /// <summary>The kind it fires; null for a gun that needs none.</summary>
    IDropKind? AmmoKind { get; }

    int Ammo { get; }

    int AmmoCapacity { get; }

    /// <summary>The volume the character stands in to load it; null when it has none.</summary>
    IVolume? Volume { get; }
}
