namespace Stockade.Reading;

/// <summary>A standing structure with hit points that shots wear down: a tower or the enemy's base.</summary>
public interface IStructure : IPart
{
    bool IsDead { get; }

    float Hp { get; }

    /// <summary>The first shape on its object; null when it has none.</summary>
    IVolume? Shape { get; }
}
