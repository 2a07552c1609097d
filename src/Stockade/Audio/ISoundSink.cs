namespace Stockade.Audio;

/// <summary>Where a run's effects go: the speakers, a recording.</summary>
internal interface ISoundSink
{
    /// <summary>Plays the bank's effect <paramref name="effect"/> at <paramref name="gain"/> (0 to 1), at <paramref name="time"/> seconds of game time.</summary>
    void Play(int effect, float gain, double time);
}
