using Stockade.Engine.Tweening;

namespace Stockade.Game.Combat;

/// <summary>
/// An opponent of the level. Every death goes through <see cref="Kill"/>: the tutorial hears of it,
/// the hub counts it, and the unit either spills its loot and vanishes at once or shrinks away.
/// A unit's hit points, bar and fighting build on this class.
/// </summary>
public class Enemy : TutorialCallback
{
    /// <summary>How long a unit killed without loot takes to shrink away.</summary>
    public const float HideDuration = 0.3f;

    [Authored] protected GameVaultManager vaultManager;
    [Authored] protected DropCount[] loots = [];

    public GameVaultManager VaultManager => vaultManager;

    /// <summary>
    /// The unit dies: with <paramref name="isDropLoot"/> its loot falls where it stands and it is
    /// gone at the end of the frame; without, it shrinks to nothing and is then destroyed. Every
    /// call counts as a death, so the hub's sequences can call it on every unit present.
    /// </summary>
    public virtual void Kill(bool isDropLoot)
    {
        CallTutorialCallback();
        vaultManager.KillEnemy(this);
        if (isDropLoot)
        {
            vaultManager.SpawnLoot(loots, Transform.Position, 0f);
            Scene.Destroy(SceneObject);
            return;
        }
        var self = SceneObject;
        Transform.TweenLocalScale(Vector3.Zero, HideDuration).OnComplete(() =>
        {
            if (self.IsAlive())
                self.Scene!.Destroy(self);
        });
    }

    protected override void OnDestroyed()
    {
        Transform.KillTweens();
        base.OnDestroyed();
    }
}
