namespace Stockade.Reading;

/// <summary>A trade a shop offers: so many of one kind for so many of another.</summary>
public interface IDeal
{
    /// <summary>What the character pays.</summary>
    DropAmount Sell { get; }

    /// <summary>What the character gets.</summary>
    DropAmount Buy { get; }
}
