using Stockade.Engine.Navigation;

namespace Stockade.Game.Combat;

/// <summary>An enemy that walks from its spawn point to the player base; spawn points release these wave by wave.</summary>
public class WalkableEnemy : Enemy
{
    private PlayerBase? targetMove;

    /// <summary>The base the unit walks to.</summary>
    public PlayerBase? TargetMove => targetMove;

    /// <summary>Sends the unit walking to <paramref name="target"/>.</summary>
    public void SetTarget(PlayerBase target)
    {
        targetMove = target;
        GetComponent<NavigationAgent>()?.SetDestination(target.Transform.Position);
    }

    /// <summary>Kills every active walking enemy of <paramref name="scene"/> without loot, as a win or a loss does.</summary>
    public static void KillAllWithoutLoot(Scene? scene)
    {
        if (scene is null)
            return;
        foreach (var enemy in scene.FindAll<WalkableEnemy>())
            enemy.Kill(false);
    }
}
