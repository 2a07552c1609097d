using Raylib_cs;
using Stockade.Engine;

namespace Stockade.Audio;

/// <summary>
/// Plays the bank's effects on the machine's audio device through raylib. Each effect has a few
/// voices sharing its samples, taken in turn, so that a shot fired while the last one still rings
/// starts afresh beside it instead of cutting it off.
/// </summary>
internal sealed class RaylibSoundPlayer : ISoundSink, IDisposable
{
    /// <summary>Copies of one effect that may ring at once: more would only pile up into noise.</summary>
    public const int VoicesPerEffect = 4;

    private readonly Sound[][] voices;
    private readonly int[] nextVoice;

    /// <summary>Loads <paramref name="bank"/> onto the device <see cref="OpenDevice"/> opened; disposing closes the device.</summary>
    public RaylibSoundPlayer(SoundBank bank)
    {
        voices = new Sound[bank.Names.Count][];
        nextVoice = new int[bank.Names.Count];
        for (var i = 0; i < voices.Length; i++)
        {
            var sound = Load(bank, i);
            voices[i] = new Sound[VoicesPerEffect];
            voices[i][0] = sound;
            for (var v = 1; v < VoicesPerEffect; v++)
                voices[i][v] = Raylib.LoadSoundAlias(sound);
        }
    }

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

    public void Play(int effect, float gain, double time)
    {
        var turn = nextVoice[effect];
        nextVoice[effect] = (turn + 1) % VoicesPerEffect;
        var voice = voices[effect][turn];
        Raylib.SetSoundVolume(voice, gain);
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        foreach (var effect in voices)
        {
            for (var v = VoicesPerEffect - 1; v >= 1; v--)
                Raylib.UnloadSoundAlias(effect[v]);
            Raylib.UnloadSound(effect[0]);
        }
        Raylib.CloseAudioDevice();
    }

    /// <summary>raylib copies the samples into the device's own buffer, so they need stay put only for the call.</summary>
    private static unsafe Sound Load(SoundBank bank, int effect)
    {
        var samples = bank.Samples(effect);
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)bank.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
