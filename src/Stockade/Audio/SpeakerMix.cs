using Stockade.Audio.Music;

namespace Stockade.Audio;

/// <summary>
/// The final mix the speakers play, made on the audio device's own thread as it asks for more:
/// the effects started since (each from the bank's samples, several of one effect ringing side by
/// side), the music and surroundings, then the limiter. The game's thread only queues the effects to
/// start (<see cref="Start"/>); mixing allocates nothing.
/// </summary>
internal sealed class SpeakerMix(SoundBank bank, Soundtrack soundtrack)
{
    /// <summary>Effects ringing at once: more would only pile up into noise, and the oldest gives way.</summary>
    public const int Voices = 48;

    private readonly PeakLimiter limiter = new(bank.SampleRate);
    private readonly (int Effect, int Position, float Gain)[] ringing = new (int, int, float)[Voices];
    private int ringingCount;

    // Effects queued by the game's thread, taken by the device's.
    private readonly (int Effect, float Gain)[] queued = new (int, float)[64];
    private int queuedCount;
    private readonly Lock gate = new();

    public Soundtrack Soundtrack => soundtrack;

    /// <summary>Queues an effect to start in the next buffer the device asks for; beyond the queue's room it is dropped.</summary>
    public void Start(int effect, float gain)
    {
        lock (gate)
        {
            if (queuedCount < queued.Length)
                queued[queuedCount++] = (effect, gain);
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next stretch of the mix.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (var i = 0; i < queuedCount; i++)
            {
                if (ringingCount == Voices)
                    Remove(0);
                ringing[ringingCount++] = (queued[i].Effect, 0, queued[i].Gain);
            }
            queuedCount = 0;
        }
        for (var v = ringingCount - 1; v >= 0; v--)
        {
            var (effect, position, gain) = ringing[v];
            var samples = bank.Samples(effect);
            var count = Math.Min(output.Length, samples.Length - position);
            var scale = gain / -(float)short.MinValue;
            for (var i = 0; i < count; i++)
                output[i] += samples[position + i] * scale;
            if (position + count >= samples.Length)
                Remove(v);
            else
                ringing[v].Position = position + count;
        }
        soundtrack.MixInto(output);
        limiter.Process(output);
    }

    private void Remove(int voice)
    {
        Array.Copy(ringing, voice + 1, ringing, voice, ringingCount - voice - 1);
        ringingCount--;
    }
}
