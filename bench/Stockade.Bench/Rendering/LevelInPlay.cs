using System.Globalization;
using Stockade.Autoplay;
using Stockade.Engine;
using Stockade.Game.Level;
using Stockade.Hosting.Scripted;

namespace Stockade.Bench.Rendering;

/// <summary>
/// A shipped level brought into play for the rendering benchmark: loaded, started from its start
/// panel and played by the autoplayer (undrawn, as fast as the machine runs it) until the first
/// wave's enemies are out and a few seconds more; then the autoplayer goes on playing before each
/// drawn frame. It wins one level at most, so a level won while measured stays on its panel.
/// </summary>
public sealed class LevelInPlay
{
    /// <summary>Game time the wave is looked for before the level is measured as it stands.</summary>
    private const double WaveLimit = 600;

    /// <summary>Game time played once the first enemies are out, so that the wave is about in numbers.</summary>
    private const double IntoTheWave = 5;

    private readonly GameEngine engine;
    private readonly AutoplaySeat seat = new(new Autoplayer(levelsToWin: 1, Autoplayer.LevelTimeLimit, TextWriter.Null));
    private LevelController? level;

    private LevelInPlay(GameEngine engine) => this.engine = engine;

    /// <summary>Loads Level <paramref name="number"/> into <paramref name="engine"/> and plays it into its first wave.</summary>
    public static LevelInPlay Start(GameEngine engine, int number)
    {
        engine.LoadScene($"Level {number}");
        var play = new LevelInPlay(engine);
        double? waveSeen = null;
        while (engine.Clock.TimeAsDouble < WaveLimit)
        {
            play.BeforeFrame();
            engine.RunFrame(1f / 60f);
            if (waveSeen is null && play.EnemiesAbout > 0)
                waveSeen = engine.Clock.TimeAsDouble;
            if (engine.Clock.TimeAsDouble > waveSeen + IntoTheWave)
                break;
        }
        return play;
    }

    private int EnemiesAbout
    {
        get
        {
            if (level is null || !level.IsAlive() || !ReferenceEquals(level.Scene, engine.ActiveScene))
                level = engine.ActiveScene?.FindFirst<LevelController>();
            return level?.CurrentEnemiesCount ?? 0;
        }
    }

    public void BeforeFrame() => seat.BeforeFrame(engine);

    /// <summary>"in play at 95 s of game time, wave 1, 12 enemies about".</summary>
    public string Describe()
    {
        var wave = ((Stockade.Reading.ILevelFlow?)level)?.Wave ?? 0;
        var ended = seat.Autoplayer.Outcomes.Count > 0 ? $" (ended: {seat.Autoplayer.Outcomes[^1]})" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"in play at {engine.Clock.TimeAsDouble:0} s of game time, wave {wave}, {EnemiesAbout} enemies about{ended}");
    }
}
