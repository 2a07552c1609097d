namespace Stockade.Engine.Services;

/// <summary>
/// The effects asked for since the host last took them, each once: a dozen shots landing in one
/// frame are one shot to the ear, and as many copies started together would only be louder and
/// clip. The host takes them after every frame (<see cref="Requested"/>, then <see cref="Clear"/>),
/// so a second request of an effect within a frame is dropped while different effects all play.
/// Nothing is allocated once the list has room for the effects the game uses.
/// </summary>
public sealed class FrameSounds : ISound
{
    private string[] requested = new string[16];
    private int count;

    public SoundVolumes Volumes { get; } = new();

    /// <summary>The effects asked for since the last <see cref="Clear"/>, in the order first asked.</summary>
    public ReadOnlySpan<string> Requested => requested.AsSpan(0, count);

    public void Play(string effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(requested[i], effect, StringComparison.Ordinal))
                return;
        }
        if (count == requested.Length)
            Array.Resize(ref requested, count * 2);
        requested[count++] = effect;
    }

    /// <summary>Starts the next frame's list.</summary>
    public void Clear()
    {
        Array.Clear(requested, 0, count);
        count = 0;
    }
}
