using Stockade.Engine.Animation;
using Stockade.Engine.Effects;

namespace Stockade.Game.Construction;

/// <summary>The root of a building model: its motions and effects, still until a working building turns them on.</summary>
public sealed class BuildAnimation : Component
{
    [Authored] private Animator[] animators = [];
    [Authored] private ParticleEffect[] particleSystems = [];

    public bool IsOn { get; private set; }

    public void ToggleOnAnimations()
    {
        IsOn = true;
        foreach (var animator in animators)
            animator.Enabled = true;
        foreach (var effect in particleSystems)
            effect.Play();
    }

    public void ToggleOffAnimations()
    {
        IsOn = false;
        foreach (var animator in animators)
            animator.Enabled = false;
        foreach (var effect in particleSystems)
            effect.Stop();
    }

    protected override void OnCreate() => ToggleOffAnimations();
}
