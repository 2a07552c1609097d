/*
 * Builds and tests layer sets by shifting 1 into place: layers 0 and 3 give 9.
 */
namespace Stockade.Engine.Mathematics;

/// <summary>A set of the 32 object layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Nothing = new(0);
    public static readonly LayerMask Everything = new(-1);

    /// <summary>
    /// The cast makes negative layers huge, so one comparison rejects them too; shifts wrap, so 32
    /// would test layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Bits & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var bits = 0;
        foreach (var layer in layers)
            bits |= 1 << layer;
        return new LayerMask(bits);
    }
}
