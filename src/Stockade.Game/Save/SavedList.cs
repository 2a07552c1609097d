using System.Text.Json;

namespace Stockade.Game.Save;

/// <summary>
/// Reads a list the save keeps as <c>{"Elements":[...]}</c> through the engine's value reader, by
/// the rules content is read by: each record's fields are typed and ranged, an unknown key is
/// reported with a did-you-mean, and a problem reads <c>/json/path: what was expected</c>. A record
/// with a problem in it is left out and the rest is kept; a record that holds more than the game
/// could ever have is brought down to the most there can be (<see cref="ISavedRecord.Repair"/>).
/// </summary>
internal static class SavedList
{
    /// <summary>
    /// The usable records of <paramref name="text"/>; null (with <paramref name="unreadable"/>)
    /// when the text is not JSON at all. What was left out or brought down goes to <paramref name="damage"/>.
    /// </summary>
    public static List<T>? Read<T>(string text, List<string> damage, out string? unreadable)
    {
        using var document = JsonText.TryParseAuthored(text, out var invalid);
        if (document is null)
        {
            unreadable = invalid.Problem;
            return null;
        }
        unreadable = null;
        var file = new RecordFile("", document.RootElement);
        List<T> items;
        if (typeof(T) == typeof(string))
        {
            // A missing id in a list of ids is no record to lose: it is skipped without a word.
            var ids = file.Read<SavedIds>()?.Elements ?? [];
            items = (List<T>)(object)ids.Where(id => id is not null).Select(id => id!).ToList();
        }
        else
        {
            items = file.Read<GameSave.SaveContainer<T>>()?.Elements ?? [];
        }
        var cleaner = new Cleaner(file, damage);
        var kept = cleaner.Clean(items, "/Elements");
        foreach (var error in file.Errors)
            damage.Add($"{error.JsonPath}: {error.Message}");
        cleaner.AddRepairs();
        return kept;
    }

    /// <summary>Leaves out the records with a problem of their own, innermost first, and repairs the rest.</summary>
    internal sealed class Cleaner(RecordFile file, List<string> damage)
    {
        private readonly List<ContentError> errors = [.. file.Errors];
        private readonly HashSet<ContentError> claimed = new(ReferenceEqualityComparer.Instance);
        private readonly List<string> repairs = [];

        /// <summary>The records of the list at <paramref name="listPath"/> that are usable, repaired.</summary>
        public List<TItem> Clean<TItem>(List<TItem> items, string listPath)
        {
            var kept = new List<TItem>();
            var keptPlaces = new HashSet<string>(StringComparer.Ordinal);
            for (var index = 0; index < items.Count; index++)
            {
                var item = items[index];
                if (item is null)
                {
                    repairs.Add($"{listPath}/{index}: expects a record, found null");
                    continue;
                }
                if (item is not ISavedRecord record)
                {
                    kept.Add(item);
                    continue;
                }
                var at = file.PlaceOf(item);
                record.CleanInside(this, at);
                var own = Under(at);
                if (own.Count > 0)
                {
                    claimed.UnionWith(own);
                    continue;
                }
                record.Repair(repairs);
                kept.Add(item);
                keptPlaces.Add(at);
            }
            // What is left of the list's problems belongs to entries that could not be read at all.
            foreach (var error in Under(listPath))
            {
                var entry = error.JsonPath.Length > listPath.Length + 1 ? error.JsonPath[(listPath.Length + 1)..].Split('/')[0] : "";
                if (entry.Length > 0 && entry.All(char.IsAsciiDigit) && !keptPlaces.Contains(listPath + "/" + entry))
                    claimed.Add(error);
            }
            return kept;
        }

        private List<ContentError> Under(string path) =>
            errors.Where(e => !claimed.Contains(e) && (e.JsonPath == path || e.JsonPath.StartsWith(path + "/", StringComparison.Ordinal))).ToList();

        public void AddRepairs() => damage.AddRange(repairs);
    }

    /// <summary>A list of ids as the save keeps it; an entry may be null.</summary>
    private sealed class SavedIds
    {
        [Authored] public List<string?> Elements = [];
    }
}

/// <summary>A record of a saved list, read back by <see cref="SavedList"/>.</summary>
internal interface ISavedRecord
{
    /// <summary>Leaves out the records inside this one (at <paramref name="place"/>) that have a problem of their own.</summary>
    void CleanInside(SavedList.Cleaner cleaner, string place)
    {
    }

    /// <summary>Brings down a count more than the game could ever hold, saying so in <paramref name="notes"/>.</summary>
    void Repair(List<string> notes)
    {
    }
}
