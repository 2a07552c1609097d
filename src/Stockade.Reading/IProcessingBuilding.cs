namespace Stockade.Reading;

/// <summary>A building that turns inputs into outputs over time (a sawmill: logs into planks), or makes outputs from nothing.</summary>
public interface IProcessingBuilding : IPart
{
    /// <summary>It stands: its first level is paid.</summary>
    bool IsBuilt { get; }

    /// <summary>The kind it takes; null for a building that needs none.</summary>
    IDropKind? InputKind { get; }

    /// <summary>The kind it makes.</summary>
    IDropKind Output { get; }

    /// <summary>How many more inputs it takes now.</summary>
    int InputRoom { get; }

    /// <summary>Inputs it holds.</summary>
    int HeldInputs { get; }

    /// <summary>Outputs stacked by it, waiting to be collected.</summary>
    int StackedOutputs { get; }

    /// <summary>A cycle is under way.</summary>
    bool IsWorking { get; }
}
