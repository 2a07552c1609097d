namespace Stockade.Reading;

/// <summary>Where the character hands a processing building its input, as at a site.</summary>
public interface IProcessingInput : IPart, IDropTarget
{
    IProcessingBuilding Building { get; }

    IVolume Volume { get; }
}
