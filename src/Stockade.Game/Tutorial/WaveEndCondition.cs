/*
 * Ends a tutorial step at the next completed-wave event; a wave completed before Track does not
 * count.
 */
namespace Stockade.Game.Tutorial;

/// <summary>Met when a wave of enemies is over.</summary>
public sealed class WaveEndCondition : TutorialEndCondition
{
    [Authored] private GameVaultManager vaultManager;

    public override void Track(TutorialScene level)
    {
        base.Track(level);
        vaultManager.OnCompleteWave -= OnCompleteWave;
        vaultManager.OnCompleteWave += OnCompleteWave;
    }

    public override void ForceStop()
    {
        base.ForceStop();
        // Complete reaches this too, so later waves complete nothing until Track runs again.
        vaultManager.OnCompleteWave -= OnCompleteWave;
    }

    private void OnCompleteWave() => Complete();
}
