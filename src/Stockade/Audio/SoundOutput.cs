using Stockade.Audio.Music;
using Stockade.Engine;
using Stockade.Engine.Services;
using Stockade.Reading;

namespace Stockade.Audio;

/// <summary>
/// What a run does with the game's sound. The game asks the platform's <see cref="FrameSounds"/>
/// for effects; after every frame the host calls <see cref="EndFrame"/>, which cues the music from
/// the game as the read model shows it (<see cref="MusicCue"/>), plays each effect of the frame once
/// on every sink (the speakers, the <c>--audio-out</c> recording) at the volumes set then, and starts
/// the next frame's list. A run with no sink takes the list and plays nothing. Playing allocates
/// nothing.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    private readonly FrameSounds sounds;
    private readonly SoundBank? bank;
    private readonly ISoundSink[] sinks;
    private readonly ILog log;
    private readonly string? recordTo;
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly MusicCue? cue;
    private readonly Soundtrack[] soundtracks;

    /// <param name="recordTo">The file <paramref name="recorder"/> records to; given without a recorder, one that could not be started.</param>
    /// <param name="game">The game the music follows; without it, the sinks' music stays unheard.</param>
    public SoundOutput(FrameSounds sounds, SoundBank? bank, ILog log, SpeakerStream? player = null,
        WavRecorder? recorder = null, string? recordTo = null, IGame? game = null)
    {
        this.sounds = sounds;
        this.bank = bank;
        this.log = log;
        this.recordTo = recorder?.Path ?? recordTo;
        Player = player;
        Recorder = recorder;
        sinks = bank is null ? [] : new ISoundSink?[] { player, recorder }.OfType<ISoundSink>().ToArray();
        cue = game is null ? null : new MusicCue(game);
        soundtracks = new[] { player?.Mix.Soundtrack, recorder?.Soundtrack }.OfType<Soundtrack>().ToArray();
    }

    public SpeakerStream? Player { get; }

    public WavRecorder? Recorder { get; }

    /// <summary>
    /// The sound of a run: on the speakers when <paramref name="speakers"/> and the machine has an
    /// audio device, recorded when <paramref name="recordTo"/> names a file; the effects are
    /// synthesized only when something will play them. A recording that cannot be started is
    /// reported at once, and the run goes on and ends with a failure (<see cref="Finish"/>). The
    /// music follows <paramref name="game"/>; each land's music is rendered on a worker thread when
    /// it is first heard.
    /// </summary>
    public static SoundOutput Open(FrameSounds sounds, bool speakers, string? recordTo, ILog log, IGame game)
    {
        speakers = speakers && SpeakerStream.OpenDevice(log);
        if (!speakers && recordTo is null)
            return new SoundOutput(sounds, null, log);
        var bank = SoundBank.Synthesize();
        var stems = new StemLibrary(bank.SampleRate);
        WavRecorder? recorder = null;
        if (recordTo is not null)
        {
            try
            {
                recorder = WavRecorder.Start(recordTo, bank, new Soundtrack(stems, waitsForStems: true));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"could not record the sound to {recordTo}: {e.Message}");
            }
        }
        var player = speakers ? new SpeakerStream(new SpeakerMix(bank, new Soundtrack(stems, waitsForStems: false)), bank.SampleRate) : null;
        return new SoundOutput(sounds, bank, log, player, recorder, recordTo, game);
    }

    /// <summary>Plays the frame's effects at <paramref name="time"/>, the game time the frame ended at.</summary>
    public void EndFrame(double time)
    {
        if (cue is not null)
        {
            var (look, tense) = cue.Read();
            foreach (var soundtrack in soundtracks)
            {
                soundtrack.Cue(look, tense);
                soundtrack.Gain = sounds.Volumes.MusicGain;
            }
        }
        if (sinks.Length > 0)
        {
            var gain = sounds.Volumes.EffectGain;
            foreach (var name in sounds.Requested)
            {
                if (!bank!.TryFind(name, out var effect))
                {
                    if (unknown.Add(name))
                        log.Warning($"the game asked for the sound '{name}', which it has no sound for; it stays silent");
                    continue;
                }
                foreach (var sink in sinks)
                    sink.Play(effect, gain, time);
            }
        }
        Recorder?.Advance(time);
        sounds.Clear();
    }

    /// <summary>
    /// Ends the recording at <paramref name="time"/> and says where it went, or why it is not
    /// there; false when it could not be written. Without a recording there is nothing to do.
    /// </summary>
    public bool Finish(double time, TextWriter output)
    {
        if (recordTo is null)
            return true;
        if (Recorder is null)
            return false;
        try
        {
            Recorder.Finish(time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the sound recording to {recordTo}: {e.Message}");
            return false;
        }
        if (Recorder.ReachedLimit)
            log.Warning($"the sound recording {recordTo} stops after {WavFormat.MaxSamples / bank!.SampleRate / 3600} hours, the most a WAV file holds");
        output.WriteLine($"sound written to {Path.GetFullPath(recordTo)}");
        return true;
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Player?.Dispose();
    }
}
