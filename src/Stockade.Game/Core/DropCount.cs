namespace Stockade.Game.Core;

/// <summary>An amount of one kind of drop.</summary>
public sealed class DropCount
{
    [Authored] public DropInfo Drop;
    [Authored, Range(0, AuthoredLimits.MaxCount)] public int Count;

    public override string ToString() => $"{Count} × {Drop}";
}
