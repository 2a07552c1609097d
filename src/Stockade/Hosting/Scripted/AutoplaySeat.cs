using Stockade.Autoplay;
using Stockade.Game.Reader;

namespace Stockade.Hosting.Scripted;

/// <summary>
/// The autoplayer in the player's seat of a running engine: before each frame it is handed the game
/// as the read model shows it (<see cref="GameReader"/>) and the engine's stick.
/// </summary>
internal sealed class AutoplaySeat(Autoplayer autoplayer)
{
    private GameEngine? engine;
    private GameReader? game;
    private EngineStick? stick;

    public Autoplayer Autoplayer => autoplayer;

    /// <summary>Lets the autoplayer play the frame <paramref name="running"/> is about to run.</summary>
    public void BeforeFrame(GameEngine running)
    {
        if (!ReferenceEquals(running, engine))
        {
            engine = running;
            game = new GameReader(running);
            stick = new EngineStick(running);
        }
        autoplayer.BeforeFrame(game!, stick!);
    }
}
