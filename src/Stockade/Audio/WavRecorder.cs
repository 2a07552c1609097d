using System.Buffers.Binary;
using Stockade.Audio.Music;
using Stockade.Engine.Preferences;

namespace Stockade.Audio;

/// <summary>
/// Records what a run plays (<c>--audio-out</c>): every effect mixed in at the game time it was
/// played, over the run's music and surroundings, through the limiter, on one timeline at the
/// bank's rate, written as a WAV file that replaces the old one only when the run ends. The
/// timeline is written out as the run goes, frame by frame (so the music follows the game as it
/// was at each frame), through a window of the longest effect's length, so a long run needs no more
/// memory than a short one and a played effect allocates nothing. Effects and music that add up
/// past the limiter's ceiling are turned down for the moment, never clipped.
/// </summary>
internal sealed class WavRecorder : ISoundSink, IDisposable
{
    private readonly SoundBank bank;
    private readonly AtomicFile.Replacement file;
    private readonly Soundtrack? soundtrack;
    private readonly PeakLimiter limiter;

    // The window of the timeline still open for mixing: sample n lives at n & mask.
    private readonly float[] window;
    private readonly int mask;
    private readonly float[] block = new float[8 * 1024];
    private readonly byte[] chunk = new byte[8 * 1024 * WavFormat.BytesPerSample];

    /// <summary>Samples of the timeline mixed and handed to the limiter so far.</summary>
    private long mixed;

    /// <summary>Samples written to the file so far: the limiter's output runs its latency behind what it was given.</summary>
    private long written;

    /// <summary>The limiter's first outputs, from before the timeline began, which are not the run's.</summary>
    private int lead;

    /// <summary>Where the last of the effects mixed in so far ends.</summary>
    private long mixedUntil;

    private WavRecorder(string path, SoundBank bank, AtomicFile.Replacement file, Soundtrack? soundtrack)
    {
        Path = path;
        this.bank = bank;
        this.file = file;
        this.soundtrack = soundtrack;
        limiter = new PeakLimiter(bank.SampleRate);
        lead = limiter.Latency;
        var size = 1;
        while (size < bank.LongestLength + 1)
            size *= 2;
        window = new float[size];
        mask = size - 1;
        file.Stream.Write(new byte[WavFormat.HeaderLength]);
    }

    public string Path { get; }

    /// <summary>Why the recording stopped before the end (a failed write), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The run went on past the longest recording a WAV file holds; the recording stops there.</summary>
    public bool ReachedLimit { get; private set; }

    /// <summary>
    /// Starts a recording to <paramref name="path"/>, made of <paramref name="bank"/>'s effects and,
    /// when given, <paramref name="soundtrack"/>'s music.
    /// </summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public static WavRecorder Start(string path, SoundBank bank, Soundtrack? soundtrack = null)
    {
        var file = AtomicFile.Begin(path);
        try
        {
            return new WavRecorder(path, bank, file, soundtrack);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The music cued for the recording, or null when it records effects alone.</summary>
    public Soundtrack? Soundtrack => soundtrack;

    public void Play(int effect, float gain, double time)
    {
        var at = SampleAt(time);
        MixUntil(at);
        if (Problem is not null || ReachedLimit || at < mixed)
            return;
        var samples = bank.Samples(effect);
        var scale = gain / -(float)short.MinValue;
        for (var i = 0; i < samples.Length; i++)
            window[(at + i) & mask] += samples[i] * scale;
        mixedUntil = Math.Max(mixedUntil, at + samples.Length);
    }

    /// <summary>Mixes the timeline up to <paramref name="time"/>, at the end of every frame: the music up to then is the music cued in that frame.</summary>
    public void Advance(double time) => MixUntil(SampleAt(time));

    /// <summary>
    /// Ends the recording at <paramref name="time"/>, or where the last effect ends if that is later,
    /// fills in the header and puts the file in its place.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old one is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The file could not be put in its place.</exception>
    public void Finish(double time)
    {
        MixUntil(Math.Max(SampleAt(time), mixedUntil));
        // What the limiter still holds is the end of the timeline: silence behind it brings it out.
        Emit(limiter.Latency, addMusic: false);
        if (Problem is not null)
            throw new IOException(Problem);
        var header = new byte[WavFormat.HeaderLength];
        WavFormat.WriteHeader(header, bank.SampleRate, written);
        file.Stream.Position = 0;
        file.Stream.Write(header);
        file.Commit();
    }

    /// <summary>Gives up a recording not finished: the temporary file goes and the old file stays.</summary>
    public void Dispose() => file.Dispose();

    private long SampleAt(double time) => (long)Math.Round(Math.Max(time, 0) * bank.SampleRate);

    /// <summary>Moves the timeline's mixed part up to <paramref name="end"/>, emptying the window behind it.</summary>
    private void MixUntil(long end)
    {
        if (end > WavFormat.MaxSamples)
        {
            end = WavFormat.MaxSamples;
            ReachedLimit = true;
        }
        while (mixed < end && Problem is null)
            Emit((int)Math.Min(end - mixed, block.Length), addMusic: true);
    }

    /// <summary>Takes <paramref name="count"/> samples of the timeline through the limiter and writes what comes out.</summary>
    private void Emit(int count, bool addMusic)
    {
        var samples = block.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            ref var slot = ref window[(mixed + i) & mask];
            samples[i] = slot;
            slot = 0;
        }
        if (addMusic)
        {
            soundtrack?.MixInto(samples);
            mixed += count;
        }
        limiter.Process(samples);
        var skipped = Math.Min(lead, count);
        lead -= skipped;
        var kept = samples[skipped..];
        for (var i = 0; i < kept.Length; i++)
        {
            var sample = (short)Math.Clamp(MathF.Round(kept[i] * -(float)short.MinValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(i * WavFormat.BytesPerSample), sample);
        }
        try
        {
            file.Stream.Write(chunk, 0, kept.Length * WavFormat.BytesPerSample);
        }
        catch (IOException e)
        {
            Problem = e.Message;
            return;
        }
        written += kept.Length;
    }
}
