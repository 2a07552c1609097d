/*
 * Ends a tutorial step at the first move event raised after Track, since Complete unsubscribes
 * through ForceStop before it notifies.
 */
namespace Stockade.Game.Tutorial;

/// <summary>Met when the character moves.</summary>
public sealed class MoveEndCondition : TutorialEndCondition
{
    [Authored] private GameVaultManager vaultManager;

    public override void Track(TutorialScene level)
    {
        base.Track(level);
        // Removing first keeps a repeated Track from subscribing twice.
        vaultManager.OnPlayerMove -= OnPlayerMove;
        vaultManager.OnPlayerMove += OnPlayerMove;
    }

    public override void ForceStop()
    {
        base.ForceStop();
        vaultManager.OnPlayerMove -= OnPlayerMove;
    }

    private void OnPlayerMove() => Complete();
}
