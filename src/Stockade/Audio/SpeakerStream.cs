using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stockade.Engine;

namespace Stockade.Audio;

/// <summary>
/// Plays the final mix (<see cref="SpeakerMix"/>) on the machine's audio device through one raylib
/// stream of float samples, which the device's thread fills through a callback as it plays: the
/// game's frame only queues effects, so a slow frame never makes the sound stutter.
/// </summary>
internal sealed unsafe class SpeakerStream : ISoundSink, IDisposable
{
    /// <summary>The device's buffer, in samples: about 90 ms, short enough that an effect follows its frame.</summary>
    private const int BufferSamples = 2048;

    // The device has one callback without a state of its own: the one stream playing.
    private static SpeakerMix? playing;

    private readonly AudioStream stream;

    /// <summary>Starts <paramref name="mix"/> on the device <see cref="OpenDevice"/> opened; disposing closes the device.</summary>
    public SpeakerStream(SpeakerMix mix, int sampleRate)
    {
        Mix = mix;
        playing = mix;
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public SpeakerMix Mix { get; }

    /// <summary>
    /// Opens the machine's audio device; false, with one notice on <paramref name="log"/>, when there
    /// is none to play on (no sound server, no sound card): the game then runs silent.
    /// </summary>
    public static bool OpenDevice(ILog log)
    {
        // raylib and the libraries under it would print their own warnings about the device; the
        // notice below says it once, plainly.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var ready = NativeErrorStream.Silenced(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            log.Warning("no audio device could be opened; the game runs without sound");
            return false;
        }
        return true;
    }

    public void Play(int effect, float gain, double time) => Mix.Start(effect, gain);

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        playing = null;
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (playing is { } mix)
                mix.Render(output);
            else
                output.Clear();
        }
        catch
        {
            // Nothing may leave the device's thread: a failed stretch plays as silence.
            output.Clear();
        }
    }
}
