/*
 * Runs the base bullet's attack, then deals the same damage to enemies whose colliders overlap a
 * sphere around the bullet, leaving out the unit that was its target.
 */
using Stockade.Engine.Physics;
using Stockade.Game.Shots;

namespace Stockade.Game.Combat;

/// <summary>A bullet whose hit also hurts the enemy units around the point where it lands.</summary>
public sealed class RangeBullet : Bullet
{
    [Authored, AtLeast(0)] private float damageRange = 2f;
    [Authored] private LayerMask damageLayer;

    /// <summary>
    /// Reused by each attack; its length caps one blast at 20 colliders.
    /// </summary>
    private readonly Collider?[] attackCheck = new Collider?[20];

    protected override void Attack()
    {
        // Read before the base attack, so the exclusion below doesn't depend on what that call
        // leaves in the field.
        var hit = target;
        base.Attack();
        var found = Scene.Physics.OverlapSphere(Transform.Position, damageRange, attackCheck, damageLayer);
        for (var i = 0; i < found; i++)
        {
            var shape = attackCheck[i]!;
            if (hit is not null && shape.SceneObject == hit.Transform.SceneObject)
                continue;
            shape.GetComponent<Enemy>()?.AddDamage(damage);
        }
    }
}
