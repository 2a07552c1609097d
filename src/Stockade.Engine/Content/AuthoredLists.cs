using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Stockade.Engine.Content;

/// <summary>The lists that content's fields hold, made for an item type known only while the game runs.</summary>
internal static class AuthoredLists
{
    /// <summary>
    /// An empty <see cref="List{T}"/> of <paramref name="itemType"/>. Made from the generic type itself,
    /// which the ahead-of-time compiler follows: it keeps the list's constructor for every item type,
    /// where a list type read off a field would lose it. Lists of references share one compiled form;
    /// a list of values works where the game's code uses that list type too, so authored values
    /// are kept in arrays.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Authored lists hold references; see the summary.")]
    public static IList New(Type itemType) => (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
}
