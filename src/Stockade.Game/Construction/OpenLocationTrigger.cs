using Stockade.Engine.Tweening;

namespace Stockade.Game.Construction;

/// <summary>A site whose payment opens a new part of the level: the site goes and the location rises into place with a pop.</summary>
public sealed class OpenLocationTrigger : TakeDrop
{
    [Authored] private Transform locationTransform;
    [Authored] private SceneObject[] hideObjectsOnOpen = [];

    /// <summary>How far below its place the location waits, so that it is seen rising when it opens.</summary>
    [Authored, Range(0, AuthoredLimits.WorldBound)] private float hideDeltaPositionY = 2f;

    private Vector3 startPosition;

    public bool IsOpen { get; private set; }

    protected override string PaidLevelSound => GameSounds.LocationOpened;

    /// <summary>Raised each time the location opens (also when a load opens it again).</summary>
    public event Action? OnOpen;

    protected override void OnCreate()
    {
        base.OnCreate();
        startPosition = locationTransform.Position;
        locationTransform.SceneObject.SetActive(false);
    }

    protected override void AfterTakenDrops(bool isInit)
    {
        base.AfterTakenDrops(isInit);
        IsOpen = true;
        SetActive(hideObjectsOnOpen, false);
        SetActive(visualObjects, false);
        dropTrigger.Enabled = false;
        locationTransform.SceneObject.SetActive(true);
        locationTransform.Position = startPosition - new Vector3(0, hideDeltaPositionY, 0);
        // Once the ground is in place, and what barred the way is gone, the walkable surface is
        // baked again: otherwise nobody would find a way through the opening.
        locationTransform.TweenPosition(startPosition, 0.3f).SetEase(Ease.OutBack)
            .OnComplete(() => Scene.Navigation.Rebake());
        var scale = locationTransform.LocalScale;
        locationTransform.PunchLocalScale(new Vector3(0, 1, 0), 0.5f, vibrato: 10, elasticity: 1f)
            .OnComplete(() => locationTransform.LocalScale = scale);
        OnOpen?.Invoke();
    }

    /// <summary>
    /// For the content check, on a scene that never runs: the location stands in its place and
    /// what barred the way is gone, as after the opening, with nothing shown or saved.
    /// </summary>
    internal void OpenForCheck()
    {
        SetActive(hideObjectsOnOpen, false);
        SetActive(visualObjects, false);
        // Hidden at creation, never moved: it is where it was authored.
        locationTransform.SceneObject.SetActive(true);
    }

    /// <summary>Once open, the location stays open: later levels of the previous site change nothing here.</summary>
    protected override void OnPrevChangeLevel()
    {
        if (!IsOpen)
            base.OnPrevChangeLevel();
    }
}
