using Stockade.Engine.Tweening;
using Stockade.Game.Combat;
using Stockade.Game.Player;
using Stockade.Reading;

namespace Stockade.Game.Tutorial;

/// <summary>
/// Met when a gun tower of the player's that stands in the level holds at least <c>count</c>
/// rounds, loaded already or loaded now. While it waits, the arrow stands over the tower's hopper
/// when the character carries what the tower fires, or else over the nearest node that gives it.
/// </summary>
public sealed class AmmoEndCondition : TutorialEndCondition
{
    [Authored, Range(1, AuthoredLimits.MaxCount)] private int count = 1;

    /// <summary>How high over what it marks the arrow bobs.</summary>
    [Authored, Range(0, 20)] private float arrowHeight = 3f;

    private TutorialScene? level;
    private Sequence? sequence;
    private Vector3 markedAt;

    public override void Track(TutorialScene scene)
    {
        base.Track(scene);
        level = scene;
        Watch();
    }

    public override void Watch()
    {
        if (level is null)
            return;
        var guns = level.Guns.Where(IsStanding).Cast<IGunTower>().Where(g => !g.FiresAtCharacter).ToList();
        if (guns.Any(g => g.Ammo >= count))
        {
            Complete();
            return;
        }
        Mark(guns, level.Player);
    }

    public override void ForceStop()
    {
        base.ForceStop();
        sequence?.Kill();
        sequence = null;
        if (level is not null && level.Arrow.IsAlive())
            level.Arrow.SceneObject.SetActive(false);
        level = null;
    }

    private static bool IsStanding(GunTower gun) => gun.IsAlive() && gun.SceneObject.ActiveInHierarchy;

    /// <summary>The hopper of the nearest gun once the character carries its rounds; else the nearest node that gives them.</summary>
    private void Mark(List<IGunTower> guns, PlayerMoveController player)
    {
        var at = player.Transform.Position;
        var gun = guns.MinBy(g => Vector3.Distance(g.Position, at));
        Vector3? target = null;
        if (gun is { AmmoKind: DropInfo kind, Volume: { } hopper })
        {
            if (player.Store.TryGetValue(kind, out var held) && held > 0)
                target = hopper.Centre;
            else
                target = level!.Nodes.Where(n => n.IsAlive() && n.SceneObject.ActiveInHierarchy && n.CurrentResourceCount > 0 &&
                                                  ReferenceEquals(n.Drop.Prototype.DropInfo, kind))
                    .MinBy(n => Vector3.Distance(n.Transform.Position, at))?.Transform.Position;
        }
        var arrow = level!.Arrow;
        if (target is not { } point)
        {
            arrow.SceneObject.SetActive(false);
            sequence?.Kill();
            sequence = null;
            return;
        }
        // The same mark as last frame: the bob goes on.
        if (sequence is not null && Vector3.DistanceSquared(point, markedAt) < 0.01f)
            return;
        markedAt = point;
        arrow.SceneObject.SetActive(true);
        arrow.Position = point with { Y = point.Y + arrowHeight };
        sequence?.Kill();
        sequence = player.Scene.Tweens.CreateSequence()
            .Append(arrow.TweenHeight(2f, 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(arrow.TweenHeight(-2f, 0.5f).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1);
    }
}
