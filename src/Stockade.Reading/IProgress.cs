namespace Stockade.Reading;

/// <summary>What the save keeps from one level to the next.</summary>
public interface IProgress
{
    int Money { get; }

    /// <summary>The level the campaign has reached (from 1).</summary>
    int LastLevel { get; }
}
