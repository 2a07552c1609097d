using System.Collections;
using Stockade.Engine.Animation;

namespace Stockade.Game.Level;

/// <summary>A scene transition: plays a closing animation, waits, then loads a scene by name.</summary>
public sealed class LevelLoader : Component
{
    [Authored, AtLeast(0)] private float transitionTime = 1f;
    [Authored] private GameVaultManager gameManager;
    [Authored] private AnimationClip finisAnimation;
    [Authored] private ClipPlayer animation;

    /// <summary>The hub this loader belongs to; the transition itself does not use it.</summary>
    public GameVaultManager GameManager => gameManager;

    /// <summary>Starts the transition to <paramref name="sceneName"/>; for the scene's controls.</summary>
    public void LoadScene(string sceneName) => StartRoutine(Transition(sceneName));

    private IEnumerator Transition(string sceneName)
    {
        animation.Clip = finisAnimation;
        animation.Play();
        yield return Wait.Seconds(transitionTime);
        Engine.LoadScene(sceneName);
    }
}
