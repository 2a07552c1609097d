using Stockade.Engine.Preferences;
using Stockade.Reading;

namespace Stockade.Game.Report;

/// <summary>What a state dump reports on: the game as the read model shows it, and the save's store.</summary>
internal sealed class ReportSubject(IGame game, PreferenceStore save)
{
    public IGame Game => game;

    /// <summary>The scene on screen; null before the first.</summary>
    public ILevel? Level { get; } = game.Level;

    public PreferenceStore Save => save;

    /// <summary>Every part of kind <typeparamref name="T"/> in the scene on screen, in its order; none without a scene.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        Level?.FindAll(found);
        return found;
    }

    /// <summary>The first part of kind <typeparamref name="T"/> in the scene on screen; null when there is none.</summary>
    public T? FindFirst<T>() where T : class => Level?.FindFirst<T>();
}
