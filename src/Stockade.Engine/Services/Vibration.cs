namespace Stockade.Engine.Services;

/// <summary>Short haptic feedback.</summary>
public interface IVibration
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);
}

/// <summary>A device without a motor.</summary>
public sealed class NoVibration : IVibration
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Vibrate(int milliseconds)
    {
    }
}

/// <summary>Remembers every request, for tests.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<int> requests = [];

    public bool IsInitialized { get; private set; }

    /// <summary>The durations asked for, in milliseconds, in order.</summary>
    public IReadOnlyList<int> Requests => requests;

    public void Initialize() => IsInitialized = true;

    public void Vibrate(int milliseconds) => requests.Add(milliseconds);
}
