namespace Stockade.Reading;

/// <summary>The enemy's base: its destruction wins the level.</summary>
public interface IEnemyBase : IStructure
{
}
