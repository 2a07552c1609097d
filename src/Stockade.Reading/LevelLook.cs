namespace Stockade.Reading;

/// <summary>
/// The land a level is set in, as its author chose it: what its music and the sound of its
/// surroundings are made of. A level that names none is a meadow.
/// </summary>
public enum LevelLook
{
    Meadow,
    Marsh,
    Frost,
    Islands,
    Dunes,
    Ash,
}
