namespace Stockade.Game.Tutorial;

/// <summary>
/// What ends a tutorial step, whatever the step points at. A condition is shared content: it
/// watches for one step at a time, and when it is met it first stops itself, then says so.
/// </summary>
public abstract class TutorialEndCondition : DataAsset
{
    public event Action? OnComplete;

    /// <summary>The condition is watching for a step now.</summary>
    public bool IsTracking { get; protected set; }

    /// <summary>Starts watching <paramref name="level"/>; it may be met at once.</summary>
    public virtual void Track(TutorialScene level) => IsTracking = true;

    /// <summary>Called every frame while it watches, for a condition that has no event to wait for.</summary>
    public virtual void Watch()
    {
    }

    /// <summary>Stops watching and hides what it showed; says nothing. Stopping a stopped condition does nothing.</summary>
    public virtual void ForceStop() => IsTracking = false;

    protected void Complete()
    {
        ForceStop();
        OnComplete?.Invoke();
    }
}
