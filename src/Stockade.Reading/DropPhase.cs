namespace Stockade.Reading;

/// <summary>Where a drop is in its life.</summary>
public enum DropPhase
{
    /// <summary>Lying in the level, to be picked up.</summary>
    Loose,

    /// <summary>Claimed, rising before it flies.</summary>
    Rising,

    /// <summary>Flying to whoever claimed it.</summary>
    Flying,

    /// <summary>Stacked on a processing building.</summary>
    Frozen,

    /// <summary>A picture only, on the character's stack.</summary>
    Inert,
}
