namespace Stockade.Engine.Mathematics;

/// <summary>A pair of ints, such as a grid size.</summary>
public readonly record struct Int2(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
