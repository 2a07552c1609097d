namespace Stockade.Engine.Services;

/// <summary>Remembers every effect asked for, in order, repeats included, for tests.</summary>
public sealed class RecordingSound : ISound
{
    private readonly List<string> played = [];

    public SoundVolumes Volumes { get; } = new();

    public IReadOnlyList<string> Played => played;

    public void Play(string effect) => played.Add(effect);

    /// <summary>Forgets what was asked for so far, so a test can look at one moment of play.</summary>
    public void Clear() => played.Clear();
}
