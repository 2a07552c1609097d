namespace Stockade.Engine.Tweening;

/// <summary>Runs a scene's tweens once per frame, after the timed routines.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Advances every running tween by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Step(float deltaTime)
    {
    }

    /// <summary>Stops every tween without completing it (the scene is going away).</summary>
    internal void KillAll()
    {
    }
}
