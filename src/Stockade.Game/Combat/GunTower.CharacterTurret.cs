namespace Stockade.Game.Combat;

public sealed partial class GunTower
{
    /// <summary>
    /// The enemy's turret: it takes nothing, shows no ammunition and fires at the character at its
    /// own pace while the character is in reach and can move.
    /// </summary>
    private sealed class CharacterTurret(GunTower gun) : Turret(gun)
    {
        public override int NeedDropCount(DropInfo dropInfo) => 0;

        public override void Start() => Gun.storeUIElement?.SceneObject.SetActive(false);

        public override void PhysicsStep()
        {
            var player = Gun.player;
            if (!(Vector3.Distance(player.Transform.Position, Gun.Transform.Position) < Gun.tower.Radius) || !player.IsCanMove)
                return;
            Gun.tower.RotateToTarget(player.Transform.Position, true);
            // One target at its own pace: its shots are made plainly, not taken from the pool.
            if (Gun.Clock.Time > Gun.lastShotTime + Gun.attackRate)
                Gun.Shoot(player, pooled: false);
        }
    }
}
