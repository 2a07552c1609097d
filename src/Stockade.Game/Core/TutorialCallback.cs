using Stockade.Reading;

namespace Stockade.Game.Core;

/// <summary>A level object that a tutorial step can point at and wait for; the read model reads it as a part of the level.</summary>
public class TutorialCallback : TickedObject, IPart
{
    [Authored] protected Transform? tutorialPlace;

    /// <summary>Raised when the object's tutorial action has happened.</summary>
    public event Action? OnCompleteAction;

    /// <summary>The point the tutorial arrow marks; the object itself when none is authored.</summary>
    public Transform TutorialPlace => tutorialPlace ?? Transform;

    /// <summary>The object's tutorial action happened before anyone could listen.</summary>
    public virtual bool IsPreComplete => false;

    /// <summary>Raises <see cref="OnCompleteAction"/>; with no subscriber it does nothing.</summary>
    protected void CallTutorialCallback() => OnCompleteAction?.Invoke();

    string IPart.Path => Transform.HierarchyPath();

    Vector3 IPart.Position => Transform.Position;

    bool IPart.IsAlive => this.IsAlive();
}
