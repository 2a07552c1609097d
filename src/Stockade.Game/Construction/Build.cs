using Stockade.Engine.Effects;
using Stockade.Engine.Services;
using Stockade.Engine.Tweening;
using Stockade.Reading;

namespace Stockade.Game.Construction;

/// <summary>
/// A building raised level by level: each paid level replaces the model under its parent with the
/// model of that level, with a shake and a buzz.
/// </summary>
public class Build : TakeDrop
{
    [Authored] protected Transform buildParent;
    [Authored] private Template<BuildAnimation>[] buildLevels = [];
    [Authored] private Template<ParticleEffect>? particleOnBuildPrefab;
    [Authored] private SceneObject[] showAfterBuild = [];

    [Inject] private IVibration vibration;

    private BuildAnimation? currentBuild;
    private Vector3 startBuildScale;

    /// <summary>The building stands: at least its first level is paid.</summary>
    public bool IsCanUse => currentLevel > 0;

    /// <summary>The model of the level the building stands at.</summary>
    public BuildAnimation? CurrentBuild => currentBuild.IsAlive() ? currentBuild : null;

    /// <summary>Whether a model of some level holds a gun tower (found by the model's kind, which only the gun tower is).</summary>
    protected override bool RaisesGunTower =>
        buildLevels.Any(static m => m.Prototype.SceneObject.GetComponentInChildren<IGunTower>(includeInactive: true) is not null);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (buildLevels.Length < levels.Length)
            validation.Error($"buildLevels has {buildLevels.Length} models for {levels.Length} levels; each level needs the model it raises");
    }

    /// <summary>Each level's model is made under the parent, which must outlive the row of counters.</summary>
    protected override IEnumerable<(string Field, Transform? Part)> PartsBesideTheRow() =>
        base.PartsBesideTheRow().Append(("buildParent", buildParent));

    protected override void OnStart()
    {
        buildParent.SceneObject.SetActive(false);
        startBuildScale = buildParent.LocalScale;
        SetActive(showAfterBuild, false);
        base.OnStart();
    }

    protected override void AfterTakenDrops(bool isInit)
    {
        base.AfterTakenDrops(isInit);
        // The old model leaves the parent at once, so only one ever stands under it.
        foreach (var child in buildParent.Children.ToList())
        {
            child.SetParent(null);
            Scene.Destroy(child.SceneObject);
        }
        buildParent.SceneObject.SetActive(currentLevel > 0);
        if (currentLevel > 0 && buildLevels.Length > 0)
        {
            var model = buildLevels[Math.Min(currentLevel, buildLevels.Length) - 1];
            currentBuild = Scene.Container.Create(model, buildParent);
            currentBuild.Transform.LocalPosition = Vector3.Zero;
        }
        SetActive(showAfterBuild, true);
        if (!isInit)
        {
            buildParent.ShakeLocalScale(0.35f, 1f, vibrato: 10, randomness: 90f, fadeOut: true)
                .OnComplete(() => buildParent.LocalScale = startBuildScale);
            if (particleOnBuildPrefab is { } effect)
                Scene.PlayEffect(effect, buildParent.Position, Quaternion.Identity);
        }
        vibration.Vibrate(50);
    }
}
