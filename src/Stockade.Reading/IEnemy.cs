namespace Stockade.Reading;

/// <summary>An enemy of the level; its object's name is its kind.</summary>
public interface IEnemy : IPart
{
    /// <summary>It has been killed (it may still be shrinking away).</summary>
    bool IsDead { get; }
}
