namespace Stockade.Reading;

/// <summary>A point the walkers come out of at every wave.</summary>
public interface ISpawnPoint : IPart
{
    /// <summary>The site whose first level destroys the point; null when none does.</summary>
    ISite? Seal { get; }
}
