namespace Stockade.Engine.Services;

/// <summary>Where the game reports its progress.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    void Initialize();
}

/// <summary>Reports nowhere.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
