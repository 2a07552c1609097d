using Stockade.Game.Shots;

namespace Stockade.Game.Combat;

/// <summary>A bullet that also slows the walking enemy it hits, even when the hit kills it.</summary>
public sealed class SlowBullet : Bullet
{
    [Authored, AtLeast(0)] private float slowTime = 2f;
    [Authored, Range(0, 1)] private float slowModifier = 0.5f;

    protected override void Attack()
    {
        var hit = target;
        base.Attack();
        if (hit is WalkableEnemy walker)
            walker.SetSlowTime(slowTime, slowModifier);
    }
}
