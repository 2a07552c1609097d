namespace Stockade.Game.Core;

/// <summary>
/// Arithmetic on saved and authored numbers that stops at the ends of an int instead of wrapping
/// round: a fortune that would wrap to a debt stays a fortune, a price that would wrap to nothing
/// stays out of reach.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
