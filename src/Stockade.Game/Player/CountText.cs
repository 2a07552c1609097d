using System.Globalization;

namespace Stockade.Game.Player;

/// <summary>
/// The text of a count of a need ("3/10"), made once for each pair: a tower's counter changes with
/// every shot, and its numbers come round again and again as it is fed and fires.
/// </summary>
internal static class CountText
{
    /// <summary>Needs up to this are kept; the game's hoppers and stacks hold a few dozen at most.</summary>
    private const int LargestKept = 255;

    private static readonly string?[]?[] ByCapacity = new string?[]?[LargestKept + 1];

    public static string Of(int count, int capacity)
    {
        if ((uint)capacity > LargestKept || (uint)count > (uint)capacity)
            return Format(count, capacity);
        var texts = ByCapacity[capacity] ??= new string?[capacity + 1];
        return texts[count] ??= Format(count, capacity);
    }

    private static string Format(int count, int capacity) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, capacity);
}
