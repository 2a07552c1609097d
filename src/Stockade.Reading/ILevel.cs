namespace Stockade.Reading;

/// <summary>
/// A loaded scene read as a level: what stands and moves in it, found by the kind of part the model
/// names (<see cref="ISite"/>, <see cref="IResourceNode"/>, <see cref="ICharacter"/>, ...), and the
/// ways over its surface. A scene that is no level simply holds none of the level's parts. The same
/// scene is read through the same object.
/// </summary>
public interface ILevel
{
    /// <summary>The scene's name ("Level 3").</summary>
    string Name { get; }

    /// <summary>The ways over the level's walkable surface.</summary>
    IWays Ways { get; }

    /// <summary>
    /// Adds every part of kind <typeparamref name="T"/> to the end of <paramref name="into"/>, in the
    /// scene's order; with <paramref name="alsoHidden"/> also those whose objects are not active (a
    /// location not opened yet). It allocates nothing once the list has room.
    /// </summary>
    void FindAll<T>(List<T> into, bool alsoHidden = false) where T : class;

    /// <summary>The first part of kind <typeparamref name="T"/> in the scene's order; null when there is none.</summary>
    T? FindFirst<T>(bool alsoHidden = false) where T : class;

    /// <summary>How many objects the scene holds: over a long run, a level that leaks shows here.</summary>
    int CountObjects();
}
