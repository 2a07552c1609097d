using Stockade.Engine.Rendering;

namespace Stockade.Game.Level;

/// <summary>
/// The level's end has a moment of its own: when the fort falls, or the house, the camera leaves the
/// character and goes to watch it, until the next scene.
/// </summary>
public sealed class EndMoment : Component
{
    [Authored] private GameVaultManager vaultManager;

    /// <summary>Seconds the camera takes to close about two thirds of the way to what it watches.</summary>
    [Authored, Range(0, 5)] private float glide = 0.6f;

    [Inject] private LevelController levelController;

    private VirtualCamera? rig;
    private SceneObject? focus;

    /// <summary>What the camera watches now; null while it follows the character.</summary>
    public Vector3? Watching { get; private set; }

    protected override void OnStart()
    {
        // The level's one camera rig, found once as the level starts.
        rig = Scene.FindFirst<VirtualCamera>();
        focus = Scene.CreateObject("End Focus");
        vaultManager.OnChangeGameState += OnChangeGameState;
    }

    private void OnChangeGameState(GameVaultManager.GameState state)
    {
        if (state is not (GameVaultManager.GameState.Win or GameVaultManager.GameState.Lose) ||
            levelController.EndedAt is not { } place || rig is null || !focus.IsAlive())
            return;
        focus!.Transform.Position = place;
        rig.Follow = focus.Transform;
        rig.FollowSmoothing = glide;
        Watching = place;
    }
}
