/*
 * Compares a misspelt name with each candidate by edit distance, ignoring case, and returns the
 * nearest as a ready-made message suffix, or an empty string when nothing is near enough.
 */
namespace Stockade.Engine.Content;

/// <summary>"Did you mean" hints for misspelt names.</summary>
public static class Suggestions
{
    public static string DidYouMean(string wrong, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in candidates)
        {
            var distance = Distance(wrong.ToLowerInvariant(), candidate.ToLowerInvariant());
            // Strictly less, so of equally near candidates the first one enumerated wins.
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        // The limit grows with the misspelt name: 4 letters allow 2 edits, 7 allow 4.
        return best is not null && bestDistance <= Math.Max(2, (wrong.Length + 1) / 2) ? $" (did you mean '{best}'?)" : "";
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        // The swap ending each pass leaves the finished row in previous.
        return previous[b.Length];
    }
}
