namespace Stockade.Reading;

/// <summary>A tower: the enemy's (with or without a gun that fires at the character) or the player's.</summary>
public interface ITower : IStructure
{
    /// <summary>Its gun fires at the walkers for the player.</summary>
    bool BelongsToPlayer { get; }
}
