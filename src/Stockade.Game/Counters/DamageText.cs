using System.Globalization;

namespace Stockade.Game.Counters;

/// <summary>The text of a hit's damage ("-12"), made once per amount: units are hit many times a second, by the same few amounts.</summary>
internal static class DamageText
{
    private const int LargestKept = 999;

    private static readonly string?[] Texts = new string?[LargestKept + 1];

    public static string Of(int amount) =>
        (uint)amount <= LargestKept ? Texts[amount] ??= Format(amount) : Format(amount);

    private static string Format(int amount) => string.Format(CultureInfo.InvariantCulture, "-{0}", amount);
}
