using Stockade.Audio.Synthesis;
using Stockade.Engine.UI;
using Stockade.Game.Sound;

namespace Stockade.Audio;

/// <summary>
/// How each of the game's effects sounds: the recipes the synthesizer renders at start-up. The game
/// names what happened; this table is the one place that decides what that sounds like. The peaks
/// stay near half of full scale or below, so that a shot, its hit and a kill ringing together
/// still fit; the frequent small sounds (a click, a drop) are the quietest.
/// </summary>
internal static class SoundEffects
{
    /// <summary>A noise pitch above any sample rate: a fresh random value every sample, a plain hiss.</summary>
    private const float White = 1e6f;

    // Notes of the chimes and calls, in hertz.
    private const float G3 = 196.00f, D4 = 293.66f, E4 = 329.63f, F4 = 349.23f, Fs4 = 369.99f, G4 = 392.00f;
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.50f, D6 = 1174.66f, G6 = 1567.98f;
    private const float C7 = 2093.00f, G7 = 3135.96f;

    public static IReadOnlyList<SoundEffect> All { get; } =
    [
        new(GameSounds.Chop, 0.45f,
        [
            // The blade's bite, then the wood's hollow knock.
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.06f, Attack = 0.001f, Curve = 3, Gain = 0.8f,
                        Filter = FilterKind.BandPass, Cutoff = 1800, CutoffEnd = 900, Resonance = 1.2f },
            new Voice { Wave = Waveform.Triangle, Pitch = 260, PitchEnd = 140, Length = 0.12f, Attack = 0.001f, Curve = 2.5f, Gain = 0.9f },
            new Voice { Pitch = 520, PitchEnd = 300, Length = 0.05f, Attack = 0.001f, Gain = 0.3f },
        ]),
        new(GameSounds.BreakRock, 0.5f,
        [
            // A crunchy crack over a low thud, and grit falling after.
            new Voice { Wave = Waveform.Noise, Pitch = 4000, Length = 0.22f, Attack = 0.001f, Gain = 0.9f,
                        Filter = FilterKind.LowPass, Cutoff = 3000, CutoffEnd = 700, Resonance = 0.9f },
            new Voice { Pitch = 120, PitchEnd = 55, Length = 0.18f, Attack = 0.001f, Gain = 0.8f },
            new Voice { Wave = Waveform.Noise, Pitch = White, Start = 0.05f, Length = 0.15f, Curve = 3, Gain = 0.3f,
                        Filter = FilterKind.BandPass, Cutoff = 2500, CutoffEnd = 1500, Resonance = 2 },
        ]),
        new(GameSounds.ChipCrystal, 0.4f,
        [
            // Glassy pings a fifth apart after a bright tick.
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.02f, Attack = 0.0005f, Gain = 0.3f, Filter = FilterKind.HighPass, Cutoff = 4000 },
            new Voice { Pitch = C7, Length = 0.35f, Attack = 0.001f, Curve = 3, Gain = 0.6f },
            new Voice { Pitch = G7, Length = 0.25f, Attack = 0.001f, Curve = 3, Gain = 0.35f },
            new Voice { Wave = Waveform.Triangle, Pitch = G6, Start = 0.03f, Length = 0.3f, Curve = 3, Gain = 0.4f },
        ]),
        new(GameSounds.DropStored, 0.3f,
        [
            // A soft rising pop: heard often, so short and gentle.
            new Voice { Pitch = 500, PitchEnd = 900, Length = 0.08f, Attack = 0.002f },
            new Voice { Wave = Waveform.Triangle, Pitch = 1000, PitchEnd = 1800, Length = 0.05f, Gain = 0.25f },
        ]),
        new(GameSounds.HandOver, 0.3f,
        [
            // A quick toss through the air.
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.14f, Attack = 0.03f, Curve = 1.5f, Gain = 0.8f,
                        Filter = FilterKind.BandPass, Cutoff = 600, CutoffEnd = 2400, Resonance = 1.5f },
            new Voice { Pitch = 700, PitchEnd = 500, Length = 0.06f, Gain = 0.3f },
        ]),
        new(GameSounds.LevelBuilt, 0.5f,
        [
            // Something set down with a thump, then a rising major chime.
            new Voice { Pitch = 90, PitchEnd = 50, Length = 0.2f, Attack = 0.001f, Gain = 0.7f },
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.08f, Attack = 0.001f, Gain = 0.4f, Filter = FilterKind.LowPass, Cutoff = 1200 },
            new Voice { Wave = Waveform.Triangle, Pitch = C5, Start = 0.05f, Length = 0.35f, Gain = 0.5f },
            new Voice { Wave = Waveform.Triangle, Pitch = E5, Start = 0.13f, Length = 0.35f, Gain = 0.5f },
            new Voice { Wave = Waveform.Triangle, Pitch = G5, Start = 0.21f, Length = 0.5f, Gain = 0.5f },
            new Voice { Pitch = C6, Start = 0.21f, Length = 0.5f, Gain = 0.25f },
        ]),
        new(GameSounds.LocationOpened, 0.5f,
        [
            // Ground rising with a rumble that opens up, and a shimmer as it settles.
            new Voice { Wave = Waveform.Saw, Pitch = 55, PitchEnd = 110, Length = 0.8f, Attack = 0.15f, Hold = 0.3f, Gain = 0.6f,
                        Filter = FilterKind.LowPass, Cutoff = 300, CutoffEnd = 1500 },
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.8f, Attack = 0.3f, Gain = 0.5f,
                        Filter = FilterKind.LowPass, Cutoff = 400, CutoffEnd = 2000 },
            new Voice { Wave = Waveform.Triangle, Pitch = G5, Start = 0.5f, Length = 0.5f, Gain = 0.35f },
            new Voice { Wave = Waveform.Triangle, Pitch = D6, Start = 0.58f, Length = 0.5f, Gain = 0.3f },
        ]),
        new(GameSounds.Shot, 0.35f,
        [
            // A snap of noise and a falling zap.
            new Voice { Wave = Waveform.Square, Pitch = 1200, PitchEnd = 180, Length = 0.1f, Attack = 0.001f, Gain = 0.6f,
                        Filter = FilterKind.LowPass, Cutoff = 5000, CutoffEnd = 1200 },
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.05f, Attack = 0.001f, Curve = 3, Gain = 0.8f,
                        Filter = FilterKind.BandPass, Cutoff = 3000, CutoffEnd = 1000 },
        ]),
        new(GameSounds.EnemyShot, 0.3f,
        [
            // A duller, lower twang than the player's shots, so that an incoming shot is told apart.
            new Voice { Wave = Waveform.Saw, Pitch = 420, PitchEnd = 110, Length = 0.14f, Attack = 0.001f, Gain = 0.6f,
                        Filter = FilterKind.LowPass, Cutoff = 1800, CutoffEnd = 500, Resonance = 1.4f },
            new Voice { Wave = Waveform.Noise, Pitch = 2500, Length = 0.07f, Attack = 0.001f, Curve = 3, Gain = 0.5f,
                        Filter = FilterKind.BandPass, Cutoff = 900, CutoffEnd = 400, Resonance = 1.2f },
        ]),
        new(GameSounds.CharacterHurt, 0.4f,
        [
            // A short grunt falling in pitch over a soft slap: a person, not the house's boom.
            new Voice { Wave = Waveform.Square, Duty = 0.35f, Pitch = 330, PitchEnd = 190, Length = 0.16f, Attack = 0.004f, Curve = 1.5f, Gain = 0.5f,
                        VibratoRate = 30, VibratoDepth = 0.4f, Filter = FilterKind.BandPass, Cutoff = 900, CutoffEnd = 600, Resonance = 1.5f },
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.04f, Attack = 0.001f, Curve = 3, Gain = 0.6f,
                        Filter = FilterKind.BandPass, Cutoff = 1500, Resonance = 0.9f },
        ]),
        new(GameSounds.Hit, 0.35f,
        [
            new Voice { Pitch = 240, PitchEnd = 80, Length = 0.08f, Attack = 0.001f },
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.05f, Attack = 0.001f, Curve = 3, Gain = 0.6f,
                        Filter = FilterKind.LowPass, Cutoff = 2500, CutoffEnd = 600 },
        ]),
        new(GameSounds.EnemyDeath, 0.4f,
        [
            // A wavering fall and a puff of dust.
            new Voice { Wave = Waveform.Square, Pitch = 520, PitchEnd = 90, Length = 0.35f, Curve = 1.5f, Duty = 0.3f, Gain = 0.5f,
                        VibratoRate = 18, VibratoDepth = 0.6f, Filter = FilterKind.LowPass, Cutoff = 2500, CutoffEnd = 400 },
            new Voice { Wave = Waveform.Noise, Pitch = White, Start = 0.05f, Length = 0.3f, Attack = 0.02f, Gain = 0.5f,
                        Filter = FilterKind.LowPass, Cutoff = 1500, CutoffEnd = 300 },
        ]),
        new(GameSounds.BaseStruck, 0.55f,
        [
            // A heavy boom with a crunch in it: the base is in danger.
            new Voice { Pitch = 80, PitchEnd = 35, Length = 0.5f, Attack = 0.001f },
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.4f, Attack = 0.001f, Curve = 2.5f, Gain = 0.8f,
                        Filter = FilterKind.LowPass, Cutoff = 1200, CutoffEnd = 200 },
            new Voice { Wave = Waveform.Square, Pitch = 110, PitchEnd = 60, Length = 0.2f, Attack = 0.001f, Gain = 0.3f,
                        Filter = FilterKind.LowPass, Cutoff = 600 },
        ]),
        new(GameSounds.WaveStart, 0.45f,
        [
            // A horn call up a fifth over a low drone.
            new Voice { Wave = Waveform.Saw, Pitch = G3, Length = 0.32f, Attack = 0.03f, Hold = 0.2f, Gain = 0.6f,
                        VibratoRate = 5, VibratoDepth = 0.15f, Filter = FilterKind.LowPass, Cutoff = 500, CutoffEnd = 2200, Resonance = 1.2f },
            new Voice { Wave = Waveform.Saw, Pitch = D4, Start = 0.3f, Length = 0.55f, Attack = 0.03f, Hold = 0.3f, Gain = 0.6f,
                        VibratoRate = 5, VibratoDepth = 0.15f, Filter = FilterKind.LowPass, Cutoff = 500, CutoffEnd = 2500, Resonance = 1.2f },
            new Voice { Wave = Waveform.Square, Pitch = G3 / 2, Length = 0.85f, Attack = 0.05f, Hold = 0.5f, Gain = 0.25f,
                        Filter = FilterKind.LowPass, Cutoff = 300 },
        ]),
        new(GameSounds.Win, 0.55f,
        [
            // A fanfare up the major chord, the top note held.
            new Voice { Wave = Waveform.Square, Duty = 0.25f, Pitch = C5, Length = 0.14f, Hold = 0.08f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 3000 },
            new Voice { Wave = Waveform.Square, Duty = 0.25f, Pitch = E5, Start = 0.12f, Length = 0.14f, Hold = 0.08f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 3000 },
            new Voice { Wave = Waveform.Square, Duty = 0.25f, Pitch = G5, Start = 0.24f, Length = 0.14f, Hold = 0.08f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 3000 },
            new Voice { Wave = Waveform.Square, Duty = 0.25f, Pitch = C6, Start = 0.36f, Length = 0.7f, Hold = 0.3f, Gain = 0.5f,
                        VibratoRate = 6, VibratoDepth = 0.2f, Filter = FilterKind.LowPass, Cutoff = 3000 },
            new Voice { Wave = Waveform.Triangle, Pitch = C5, Start = 0.36f, Length = 0.7f, Hold = 0.3f, Gain = 0.5f },
            new Voice { Wave = Waveform.Triangle, Pitch = G4, Start = 0.36f, Length = 0.7f, Hold = 0.3f, Gain = 0.4f },
        ]),
        new(GameSounds.Lose, 0.5f,
        [
            // Three steps down and a last long note that sags.
            new Voice { Wave = Waveform.Saw, Pitch = G4, Length = 0.3f, Attack = 0.02f, Hold = 0.18f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 1200 },
            new Voice { Wave = Waveform.Saw, Pitch = Fs4, Start = 0.3f, Length = 0.3f, Attack = 0.02f, Hold = 0.18f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 1100 },
            new Voice { Wave = Waveform.Saw, Pitch = F4, Start = 0.6f, Length = 0.3f, Attack = 0.02f, Hold = 0.18f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 1000 },
            new Voice { Wave = Waveform.Saw, Pitch = E4, PitchEnd = E4 * 0.9f, Start = 0.9f, Length = 0.7f, Attack = 0.02f, Hold = 0.3f, Curve = 1.5f, Gain = 0.5f,
                        VibratoRate = 5, VibratoDepth = 0.3f, Filter = FilterKind.LowPass, Cutoff = 1000, CutoffEnd = 400 },
        ]),
        new(UISystem.FocusSound, 0.15f,
        [
            // A soft wooden tick, quieter and shorter than a click: the focus moving is not a choice.
            new Voice { Wave = Waveform.Triangle, Pitch = 1100, PitchEnd = 900, Length = 0.03f, Attack = 0.001f, Curve = 3 },
        ]),
        new(Button.ClickSound, 0.22f,
        [
            new Voice { Pitch = 1800, PitchEnd = 1200, Length = 0.025f, Attack = 0.0005f, Curve = 3 },
            new Voice { Wave = Waveform.Noise, Pitch = White, Length = 0.01f, Attack = 0.0005f, Gain = 0.4f, Filter = FilterKind.HighPass, Cutoff = 3000 },
        ]),
    ];
}
