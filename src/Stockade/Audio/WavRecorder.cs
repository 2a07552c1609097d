using System.Buffers.Binary;
using Stockade.Engine.Preferences;

namespace Stockade.Audio;

/// <summary>
/// Records what a run plays (<c>--audio-out</c>): every effect mixed in at the game time it was
/// played, on one timeline at the bank's rate, written as a WAV file that replaces the old one
/// only when the run ends. The timeline is written out as the run goes, through a window of the
/// longest effect's length, so a long run needs no more memory than a short one and a played
/// effect allocates nothing. Overlapping effects that add up past full scale are clipped.
/// </summary>
internal sealed class WavRecorder : ISoundSink, IDisposable
{
    private readonly SoundBank bank;
    private readonly AtomicFile.Replacement file;

    // The window of the timeline still open for mixing: sample n lives at n & mask.
    private readonly float[] window;
    private readonly int mask;
    private readonly byte[] chunk = new byte[16 * 1024];

    /// <summary>Samples of the timeline written to the file so far.</summary>
    private long written;

    /// <summary>Where the last of the effects mixed in so far ends.</summary>
    private long mixedUntil;

    private WavRecorder(string path, SoundBank bank, AtomicFile.Replacement file)
    {
        Path = path;
        this.bank = bank;
        this.file = file;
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

    /// <summary>Starts a recording to <paramref name="path"/>, made of <paramref name="bank"/>'s effects.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public static WavRecorder Start(string path, SoundBank bank)
    {
        var file = AtomicFile.Begin(path);
        try
        {
            return new WavRecorder(path, bank, file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public void Play(int effect, float gain, double time)
    {
        var at = SampleAt(time);
        WriteUntil(at);
        if (Problem is not null || ReachedLimit || at < written)
            return;
        var samples = bank.Samples(effect);
        var scale = gain / -(float)short.MinValue;
        for (var i = 0; i < samples.Length; i++)
            window[(at + i) & mask] += samples[i] * scale;
        mixedUntil = Math.Max(mixedUntil, at + samples.Length);
    }

    /// <summary>
    /// Ends the recording at <paramref name="time"/>, or where the last effect ends if that is later,
    /// fills in the header and puts the file in its place.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old one is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The file could not be put in its place.</exception>
    public void Finish(double time)
    {
        WriteUntil(Math.Max(SampleAt(time), mixedUntil));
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

    /// <summary>Moves the timeline's written part up to <paramref name="end"/>, emptying the window behind it.</summary>
    private void WriteUntil(long end)
    {
        if (end > WavFormat.MaxSamples)
        {
            end = WavFormat.MaxSamples;
            ReachedLimit = true;
        }
        while (written < end && Problem is null)
        {
            var count = (int)Math.Min(end - written, chunk.Length / WavFormat.BytesPerSample);
            for (var i = 0; i < count; i++)
            {
                ref var slot = ref window[(written + i) & mask];
                var sample = (short)Math.Clamp(MathF.Round(slot * -(float)short.MinValue), short.MinValue, short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(i * WavFormat.BytesPerSample), sample);
                slot = 0;
            }
            try
            {
                file.Stream.Write(chunk, 0, count * WavFormat.BytesPerSample);
            }
            catch (IOException e)
            {
                Problem = e.Message;
                return;
            }
            written += count;
        }
    }
}
