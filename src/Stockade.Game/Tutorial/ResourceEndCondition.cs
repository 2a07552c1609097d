using Stockade.Engine.Tweening;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;

namespace Stockade.Game.Tutorial;

/// <summary>
/// Met when the character holds enough of a drop kind. While it waits, the tutorial's arrow stands
/// over the nearest node that still gives that kind, or else over the output of the nearest standing
/// building that makes it.
/// </summary>
public sealed class ResourceEndCondition : TutorialEndCondition
{
    [Authored] private DropInfo dropInfo;
    [Authored, Range(0, AuthoredLimits.MaxCount)] private int count = 1;

    private List<DropProcessingBuild> builds = [];
    private List<Resource> resources = [];
    private Transform? arrowTransform;
    private Sequence? sequence;
    private PlayerMoveController? player;

    public DropInfo DropInfo => dropInfo;

    public int Count => count;

    public override void Track(TutorialScene level)
    {
        base.Track(level);
        var (arrow, player, _, _, _) = level;
        this.player = player;
        var scene = player.Scene;
        // What stands in the level now: a location not yet opened holds nothing to point at.
        builds = level.Buildings.Where(b => IsThere(b) && ReferenceEquals(b.Output, dropInfo)).ToList();
        resources = level.Nodes.Where(r => IsThere(r) && ReferenceEquals(r.Drop.Prototype.DropInfo, dropInfo)).ToList();
        arrowTransform = arrow;
        player.OnChangeStore -= OnChangePlayerStore;
        player.OnChangeStore += OnChangePlayerStore;
        var at = player.Transform.Position;
        var closestBuild = builds.Where(b => b.IsCanUse).MinBy(b => Vector3.Distance(b.Transform.Position, at));
        var closestResource = resources.Where(r => r.CurrentResourceCount > 0).MinBy(r => Vector3.Distance(r.Transform.Position, at));
        // A node wins over a building, however far.
        var target = closestResource?.Transform ?? closestBuild?.OutputTransform;
        if (target is null)
        {
            arrow.SceneObject.SetActive(false);
        }
        else
        {
            arrow.SceneObject.SetActive(true);
            arrow.Position = target.Position + new Vector3(0, 4, 0);
            sequence?.Kill();
            sequence = scene.Tweens.CreateSequence()
                .Append(arrow.TweenHeight(2f, 0.5f).SetRelative().SetEase(Ease.Linear))
                .Append(arrow.TweenHeight(-2f, 0.5f).SetRelative().SetEase(Ease.Linear))
                .SetLoops(-1);
        }
        OnChangePlayerStore();
    }

    public override void ForceStop()
    {
        base.ForceStop();
        sequence?.Kill();
        sequence = null;
        if (arrowTransform.IsAlive())
            arrowTransform!.SceneObject.SetActive(false);
        if (player is not null)
            player.OnChangeStore -= OnChangePlayerStore;
        player = null;
        arrowTransform = null;
        builds = [];
        resources = [];
    }

    private static bool IsThere(Component component) => component.IsAlive() && component.SceneObject.ActiveInHierarchy;

    private void OnChangePlayerStore()
    {
        if (player is not null && player.Store.TryGetValue(dropInfo, out var held) && held >= count)
            Complete();
    }
}
