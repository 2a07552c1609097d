namespace Stockade.Reading;

/// <summary>The player's base, which the walkers strike: the level is lost when it falls.</summary>
public interface IPlayerBase : IPart
{
    float Hp { get; }

    /// <summary>Its hit points when whole, upgrades included.</summary>
    float FullHp { get; }
}
