namespace Stockade.Reading;

/// <summary>One kind of drop (wood, stone, planks). A kind is the same object wherever it is read, so kinds compare by reference.</summary>
public interface IDropKind
{
    /// <summary>The kind's unique name, as the save stores it.</summary>
    string Name { get; }
}
