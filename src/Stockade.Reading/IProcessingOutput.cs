namespace Stockade.Reading;

/// <summary>Where the character collects a processing building's outputs: walking in sends the stack to it.</summary>
public interface IProcessingOutput : IPart
{
    IProcessingBuilding Building { get; }

    IVolume Volume { get; }
}
