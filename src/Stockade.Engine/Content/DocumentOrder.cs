using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// Where each JSON path of a document stands in reading order, a value after everything inside it,
/// so that problems can be listed as a reader meets them. A path to nothing (a key left out) stands
/// after what the nearest value above it holds and before that value itself.
/// </summary>
internal sealed class DocumentOrder(JsonElement root)
{
    private Dictionary<string, int>? positions;

    public long Of(string jsonPath)
    {
        positions ??= Number(root);
        for (var missing = 0; ; missing = 1)
        {
            if (positions.TryGetValue(jsonPath, out var position))
                return 2L * position + 1 - missing;
            if (jsonPath.Length == 0)
                return long.MaxValue;
            jsonPath = jsonPath[..jsonPath.LastIndexOf('/')];
        }
    }

    private static Dictionary<string, int> Number(JsonElement root)
    {
        var numbered = new Dictionary<string, int>(StringComparer.Ordinal);
        Walk(root, "", numbered);
        return numbered;
    }

    private static void Walk(JsonElement json, string path, Dictionary<string, int> numbered)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in json.EnumerateObject())
                    Walk(property.Value, JsonPointer.Append(path, property.Name), numbered);
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in json.EnumerateArray())
                    Walk(item, JsonPointer.Append(path, index++), numbered);
                break;
        }
        numbered.TryAdd(path, numbered.Count);
    }
}
