namespace Stockade.Audio.Synthesis;

/// <summary>A named effect: its voices, mixed, are scaled so that the loudest sample reaches <see cref="Peak"/> of full scale.</summary>
internal sealed record SoundEffect(string Name, float Peak, IReadOnlyList<Voice> Voices)
{
    public float Length => Voices.Count == 0 ? 0f : Voices.Max(v => v.End);
}
