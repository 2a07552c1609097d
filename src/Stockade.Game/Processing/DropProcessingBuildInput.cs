using Stockade.Engine.Physics;
using Stockade.Reading;

namespace Stockade.Game.Processing;

/// <summary>The volume where the character hands a processing building its input, as at a build site.</summary>
public sealed class DropProcessingBuildInput : Storable, IProcessingInput
{
    [Authored] private DropProcessingBuild processingBuild;
    [Authored] private Collider collider;

    IProcessingBuilding IProcessingInput.Building => processingBuild;

    IVolume IProcessingInput.Volume => ColliderVolume.Of(collider);

    public override int NeedDropCount(DropInfo dropInfo) =>
        processingBuild.InputKind is { } kind && ReferenceEquals(kind, dropInfo) ? processingBuild.Input.Count : 0;

    public override void AddToStore(DropInfo dropInfo)
    {
        processingBuild.AddInput();
        CallTutorialCallback();
    }

    protected override void OnStart() => collider.Enabled = true;

    /// <summary>Inputs on their way are saved as held by the building.</summary>
    protected override void OnTheWayChanged() => processingBuild.SaveProcessing();
}
