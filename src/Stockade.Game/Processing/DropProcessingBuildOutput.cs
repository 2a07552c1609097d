/*
 * Turns the character's entry into and exit from a collider into calls on the processing building.
 * Entry releases the outputs already stacked and sets IsPlayerStay; exit and OnStart clear it.
 */
using Stockade.Engine.Physics;
using Stockade.Reading;

namespace Stockade.Game.Processing;

/// <summary>The volume where the character collects a processing building's output: walking in releases the stack.</summary>
public sealed class DropProcessingBuildOutput : Component, ITriggerReceiver, IProcessingOutput
{
    [Authored] private DropProcessingBuild processingBuild;
    [Authored] private Collider collider;

    IProcessingBuilding IProcessingOutput.Building => processingBuild;

    IVolume IProcessingOutput.Volume => ColliderVolume.Of(collider);

    string IPart.Path => Transform.HierarchyPath();

    Vector3 IPart.Position => Transform.Position;

    bool IPart.IsAlive => this.IsAlive();

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other))
            return;
        // TakeOutput empties the stack as it is now; the flag covers outputs made later, because
        // the building's AddToStack calls TakeOutput itself while it is set.
        processingBuild.TakeOutput();
        processingBuild.IsPlayerStay = true;
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (IsPlayer(other))
            processingBuild.IsPlayerStay = false;
    }

    protected override void OnStart()
    {
        collider.Enabled = true;
        processingBuild.IsPlayerStay = false;
    }

    /// <summary>
    /// The tag is read from the attached rigidbody's object, or from the collider's own object when
    /// it has no rigidbody.
    /// </summary>
    private static bool IsPlayer(Collider other) => (other.AttachedRigidbody?.SceneObject ?? other.SceneObject).CompareTag("Player");
}
