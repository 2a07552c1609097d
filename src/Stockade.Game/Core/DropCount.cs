namespace Stockade.Game.Core;

/// <summary>An amount of one kind of drop.</summary>
public sealed class DropCount
{
    [Authored] public DropInfo Drop;
    [Authored, AtLeast(0)] public int Count;

    public override string ToString() => $"{Count} × {Drop}";
}
