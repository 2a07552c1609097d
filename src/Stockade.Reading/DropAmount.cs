namespace Stockade.Reading;

/// <summary>An amount of one kind of drop.</summary>
public readonly record struct DropAmount(IDropKind Kind, int Count);
