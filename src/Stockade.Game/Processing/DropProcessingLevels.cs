namespace Stockade.Game.Processing;

/// <summary>How a processing building works at one of its levels.</summary>
public sealed class DropProcessingLevels
{
    /// <summary>The most input held, and the most outputs stacked.</summary>
    [Authored, Range(1, AuthoredLimits.MaxCount)] public int Capacity = 5;

    /// <summary>Seconds per output.</summary>
    [Authored, Positive] public float ProcessingDelay = 3f;

    /// <summary>Inputs used up per output.</summary>
    [Authored, Range(1, AuthoredLimits.MaxCount)] public int InputModifier = 1;
}
