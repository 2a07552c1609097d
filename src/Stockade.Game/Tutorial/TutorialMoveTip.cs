using Stockade.Engine.Tweening;

namespace Stockade.Game.Tutorial;

/// <summary>The movement hint: a hand that swipes across the screen, about a second a swipe, until the character first moves.</summary>
public sealed class TutorialMoveTip : Component
{
    [Authored] private Transform handTransform;
    [Authored] private GameVaultManager vaultManager;
    [Authored] private float swipe = 1.5f;

    private Sequence? loop;

    protected override void OnEnabled()
    {
        var start = handTransform.LocalPosition;
        loop = Scene.Tweens.CreateSequence()
            .Append(handTransform.TweenLocalPosition(start + new Vector3(swipe, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(handTransform.TweenLocalPosition(start, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1);
        vaultManager.OnPlayerMove += Hide;
    }

    protected override void OnDisabled()
    {
        loop?.Kill();
        loop = null;
        vaultManager.OnPlayerMove -= Hide;
    }

    private void Hide() => SceneObject.SetActive(false);
}
