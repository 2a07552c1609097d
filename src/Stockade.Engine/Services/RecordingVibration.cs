namespace Stockade.Engine.Services;

/// <summary>Remembers every request, single or patterned, in order, for tests.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<VibrationRequest> requests = [];

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<VibrationRequest> Requests => requests;

    public void Initialize() => IsInitialized = true;

    public void Vibrate(int milliseconds) => requests.Add(VibrationRequest.Single(milliseconds));

    public void VibratePattern(ReadOnlySpan<int> pattern) => requests.Add(VibrationRequest.Pattern(pattern));
}

/// <summary>One recorded request: a single vibration of one duration, or a pattern of on/off durations.</summary>
public sealed class VibrationRequest : IEquatable<VibrationRequest>
{
    private readonly int[] durations;

    private VibrationRequest(bool isPattern, int[] durations)
    {
        IsPattern = isPattern;
        this.durations = durations;
    }

    public bool IsPattern { get; }

    /// <summary>The one duration of a single request; the on/off durations of a pattern.</summary>
    public IReadOnlyList<int> Durations => durations;

    public static VibrationRequest Single(int milliseconds) => new(false, [milliseconds]);

    public static VibrationRequest Pattern(params ReadOnlySpan<int> durations) => new(true, durations.ToArray());

    public bool Equals(VibrationRequest? other) =>
        other is not null && other.IsPattern == IsPattern && other.durations.AsSpan().SequenceEqual(durations);

    public override bool Equals(object? obj) => Equals(obj as VibrationRequest);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(IsPattern);
        foreach (var duration in durations)
            hash.Add(duration);
        return hash.ToHashCode();
    }

    public override string ToString() =>
        IsPattern ? $"pattern [{string.Join(", ", durations)}] ms" : $"{durations[0]} ms";
}
