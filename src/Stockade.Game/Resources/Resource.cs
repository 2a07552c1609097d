using System.Collections;
using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Tweening;
using Stockade.Reading;

namespace Stockade.Game.Resources;

/// <summary>
/// A harvestable node: a tree, a rock, a crystal. Each hit takes one unit, shakes the node and hides
/// one part of its model; an empty node switches its shape off, so the character no longer finds
/// it, and fills up again after <c>respawnTime</c>. The character's harvest spills the drops.
/// </summary>
public sealed class Resource : TickedObject, IValidatedRecord, IResourceNode
{
    [Authored, AtLeast(0)] private float respawnTime = 20f;
    [Authored] private Transform[] collectedMesh = [];
    [Authored] private SceneObject[] toggleOffOnCollected = [];
    [Authored] private Template<DropObject> drop;
    [Authored, Range(1, AuthoredLimits.MaxCount)] private int resourceCount = 3;
    [Authored, Range(0, AuthoredLimits.MaxCount)] private int resourceCountPerTime = 1;
    [Authored] private Collider collider;
    [Authored] private Transform bounceTransform;
    [Authored, AtLeast(0)] private float bounceSize = 0.3f;
    [Authored] private PlayerWeaponType weaponType;
    [Authored] private Template<ParticleEffect>[] particlesOnCollectedPrefabs = [];

    private int currentResourceCount;
    private Vector3 startBounceScale;

    public bool IsCanCollect => currentResourceCount > 0;

    public int ResourceCountPerTime => resourceCountPerTime;

    public Template<DropObject> Drop => drop;

    public PlayerWeaponType WeaponType => weaponType;

    /// <summary>Units left.</summary>
    public int CurrentResourceCount => currentResourceCount;

    IDropKind IResourceNode.Yield => drop.Prototype.DropInfo;

    int IResourceNode.Units => currentResourceCount;

    int IResourceNode.FullUnits => resourceCount;

    bool IResourceNode.HasUnits => IsCanCollect;

    /// <summary>The node's shape, which the harvest reaches for.</summary>
    IVolume IResourceNode.Shape => ColliderVolume.Of(collider);

    string IPart.Path => Transform.HierarchyPath();

    Vector3 IPart.Position => Transform.Position;

    bool IPart.IsAlive => this.IsAlive();

    /// <summary>
    /// Takes one unit: the node shakes, a part of its model and the untouched-only objects vanish,
    /// and an emptied node waits to fill up again. False, with nothing changed, when the node is
    /// already empty (two harvests begun in one step on a node with two shapes).
    /// </summary>
    public bool SetCollected()
    {
        if (currentResourceCount <= 0)
            return false;
        currentResourceCount--;
        Bounce(bounceSize);
        if (currentResourceCount < collectedMesh.Length && collectedMesh[currentResourceCount] is { } part)
            part.SceneObject.SetActive(false);
        foreach (var effect in particlesOnCollectedPrefabs)
            Scene.PlayPooledEffect(effect, Transform.Position, Engine.Random.Rotation());
        SetToggled(false);
        if (currentResourceCount <= 0)
        {
            StartRoutine(SpawnResource());
            collider.Enabled = false;
        }
        return true;
    }

    void IValidatedRecord.Validate(ContentValidation validation)
    {
        if (collectedMesh.Length < resourceCount)
            validation.Error($"collectedMesh has {collectedMesh.Length} parts for {resourceCount} units; each unit needs a part to hide");
    }

    protected override void OnStart()
    {
        currentResourceCount = resourceCount;
        startBounceScale = bounceTransform.LocalScale;
        SetToggled(true);
    }

    private IEnumerator SpawnResource()
    {
        yield return Wait.Seconds(respawnTime);
        foreach (var part in collectedMesh)
            part.SceneObject.SetActive(true);
        currentResourceCount = resourceCount;
        collider.Enabled = true;
        Bounce(1f);
        SetToggled(true);
    }

    private void Bounce(float strength)
    {
        bounceTransform.ShakeLocalScale(0.3f, strength, vibrato: 10, randomness: 90f, fadeOut: true)
            .OnComplete(() => bounceTransform.LocalScale = startBounceScale);
    }

    private void SetToggled(bool active)
    {
        foreach (var toggled in toggleOffOnCollected)
            toggled.SetActive(active);
    }
}
