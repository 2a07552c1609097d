using System.Globalization;

namespace Stockade.Game.Counters;

/// <summary>
/// The text of a count of a need ("3/10"), made once for each pair: a tower's counter changes with
/// every shot, and its numbers come round again and again as it is fed and fires.
/// </summary>
internal static class CountText
{
    /// <summary>Needs up to this are kept; the game's hoppers and stacks hold a few dozen at most.</summary>
    private const int LargestKept = 255;

    private static readonly string?[]?[] ByCapacity = new string?[]?[LargestKept + 1];
    private static readonly string?[] Gains = new string?[LargestKept + 1];
    private static readonly string?[] Losses = new string?[LargestKept + 1];

    /// <summary>A pop-up's "+3" or "-3": it counts up with every drop that arrives within its second.</summary>
    public static string Signed(int count, bool isMinus)
    {
        if ((uint)count > LargestKept)
            return FormatSigned(count, isMinus);
        var texts = isMinus ? Losses : Gains;
        return texts[count] ??= FormatSigned(count, isMinus);
    }

    private static string FormatSigned(int count, bool isMinus) =>
        string.Format(CultureInfo.InvariantCulture, isMinus ? "-{0}" : "+{0}", count);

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
