namespace Stockade.Reading;

/// <summary>
/// Something that stands or moves in a level. A part is read through the same object as long as it
/// exists, so two reads of one part are the same reference.
/// </summary>
public interface IPart
{
    /// <summary>The name of its object.</summary>
    string Name { get; }

    /// <summary>Where its object is in the level, as "/Parent/Object" (made afresh at each read).</summary>
    string Path { get; }

    Vector3 Position { get; }

    /// <summary>It has not been destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>Its object is active in the level and it is switched on.</summary>
    bool IsActiveAndEnabled { get; }
}
