using Stockade.Engine.Tweening;

namespace Stockade.Game.Level;

/// <summary>A decoration that spins steadily and floats up and down (a coin over a panel, a crystal over a shrine).</summary>
public sealed class FlowObject : Component
{
    [Authored, Positive] private float timeToRotate = 3f;
    [Authored, Positive] private float timeToMove = 1f;
    [Authored] private float deltaMove = 0.3f;

    protected override void OnStart()
    {
        Transform.TweenLocalRotation(360f, timeToRotate).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        Scene.Tweens.CreateSequence()
            .Append(Transform.TweenLocalHeight(deltaMove, timeToMove).SetRelative().SetEase(Ease.Linear))
            .Append(Transform.TweenLocalHeight(-deltaMove, timeToMove).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1);
    }
}
