namespace Stockade.Game.Combat;

/// <summary>
/// What the fight asks of the level it is fought in: where the player's base stands and whether it
/// still does, the walkers that have come out, and the two ends of the level, which the level runs.
/// </summary>
public interface IBattle
{
    /// <summary>The level's player base, once it has registered.</summary>
    PlayerBase? PlayerBase { get; }

    /// <summary>True until the player base is lost; enemies stop fighting after that.</summary>
    bool IsPlayerBaseAlive { get; }

    void LivePlayerBase(PlayerBase playerBase);

    /// <summary>A gun tower stands in the level (raised at the start or later).</summary>
    void Station(GunTower gun);

    /// <summary>A walker has come out of a spawn point: when the level ends it dies with the others, without loot.</summary>
    void Enlist(WalkableEnemy walker);

    /// <summary>The player base has fallen: the level is lost.</summary>
    void LosePlayerBase();

    /// <summary>The enemy's base has fallen (at <paramref name="fallenAt"/>, where the camera goes to watch it): the level is won.</summary>
    void EnemyBaseDestroyed(Vector3? fallenAt = null);
}
