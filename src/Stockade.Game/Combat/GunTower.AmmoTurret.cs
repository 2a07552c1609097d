namespace Stockade.Game.Combat;

public sealed partial class GunTower
{
    /// <summary>
    /// The player's turret: it takes its ammunition kind up to its capacity and fires one shot per
    /// unit at the walking enemy in reach that is nearest the end of its path.
    /// </summary>
    private sealed class AmmoTurret(GunTower gun) : Turret(gun)
    {
        public override int NeedDropCount(DropInfo dropInfo) =>
            Gun.ammoDropInfo is not null && ReferenceEquals(dropInfo, Gun.ammoDropInfo) ? Gun.ammoCapacity - Gun.currentAmmoCount : 0;

        public override void PhysicsStep()
        {
            var target = Gun.target;
            if (target is not null)
            {
                if (!target.IsAlive() || target.IsDead)
                {
                    Gun.target = null;
                }
                else if (Vector3.Distance(target.Transform.Position, Gun.Transform.Position) < Gun.tower.Radius)
                {
                    if (Gun.isIgnoreSlowed && target.IsSlowed)
                    {
                        Gun.target = null;
                        return;
                    }
                    Gun.tower.RotateToTarget(target.Transform.Position, true);
                    if (Gun.Clock.Time > Gun.lastShotTime + Gun.attackRate && Gun.currentAmmoCount > 0)
                    {
                        // The towers that fire into the crowd of a wave take their shots from the pool.
                        Gun.Shoot(target, pooled: true);
                        Gun.currentAmmoCount--;
                        Gun.ammoInputVisualObject?.SetActive(true);
                        Gun.RefreshCounter();
                    }
                }
                else
                {
                    Gun.target = null;
                }
            }

            // A tower that still has its target (out of ammunition, or waiting to fire again) has nothing to look for.
            if (Gun.target is not null || Gun.Clock.Time < Gun.lastShotTime + Gun.attackRate)
                return;
            Aim();
        }

        /// <summary>
        /// Picks the walker in reach nearest the end of its path. An enemy without a path (one
        /// standing at the base it strikes) counts as farther than every real distance yet can still
        /// be chosen; ties keep the one found first.
        /// </summary>
        private void Aim()
        {
            var found = Gun.Scene.Physics.OverlapSphere(Gun.Transform.Position, Gun.tower.Radius, Gun.attackCheck, Gun.enemyMask);
            if (found == 0)
                return;
            WalkableEnemy? best = null;
            var bestDistance = float.PositiveInfinity;
            for (var i = 0; i < found; i++)
            {
                if (Gun.attackCheck[i]?.GetComponent<WalkableEnemy>() is not { IsDead: false } enemy || (Gun.isIgnoreSlowed && enemy.IsSlowed))
                    continue;
                var remaining = enemy.RemainingDistance;
                if (bestDistance > remaining)
                {
                    bestDistance = remaining;
                    best = enemy;
                }
            }
            if (best is null)
                return;
            Gun.target = best;
            // Subscribed once however often the tower aims at it again: the death clears the aim all the same.
            if (!best.HasDeathHandler(Gun.targetDied))
                best.OnDead += Gun.targetDied;
        }
    }
}
