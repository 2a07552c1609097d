namespace Stockade.Reading;

/// <summary>The player's character: where it stands, its health, its reach and what it carries.</summary>
public interface ICharacter : IPart, IDropTarget
{
    bool IsDead { get; }

    float Hp { get; }

    /// <summary>Its hit points when whole, upgrades included.</summary>
    float FullHp { get; }

    /// <summary>How far its shots reach.</summary>
    float AttackDistance { get; }

    /// <summary>How far a resource node may be for it to harvest the node.</summary>
    float HarvestDistance { get; }

    /// <summary>How near a loose drop must lie for it to draw the drop in.</summary>
    float PickUpRadius { get; }

    /// <summary>How many of <paramref name="kind"/> it carries.</summary>
    int Carried(IDropKind kind);

    /// <summary>Everything it carries, a kind at a time.</summary>
    IEnumerable<DropAmount> Carrying { get; }

    /// <summary>How many drop models the stack on its back shows.</summary>
    int StackSize { get; }
}
