using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// JSON can spell things that are not text: an escaped half of a surrogate pair ("\ud800") parses,
/// then throws when the string is read. Authored files and scripts are checked for it once, when
/// they are read, so that nothing later trips over such a name or key.
/// </summary>
public static class JsonText
{
    public const string InvalidTextProblem =
        "holds an escaped lone surrogate (such as \\ud800), which is not a character; write the character itself or a whole pair";

    /// <summary>
    /// The first key or string in <paramref name="root"/> that is not valid text, as the JSON path of
    /// the string (of the object, for a key) and a phrase saying which; null when all are valid.
    /// </summary>
    public static (string Path, string What)? FindInvalidText(JsonElement root) => Find(root, "");

    private static (string Path, string What)? Find(JsonElement json, string path)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return IsText(() => json.GetString()) ? null : (path, "a string");
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (Find(item, JsonPointer.Append(path, index++)) is { } found)
                        return found;
                }
                return null;
            case JsonValueKind.Object:
                var position = 0;
                foreach (var property in json.EnumerateObject())
                {
                    if (!IsText(() => property.Name))
                        return (path, $"key number {position + 1} of this object");
                    if (Find(property.Value, JsonPointer.Append(path, property.Name)) is { } found)
                        return found;
                    position++;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool IsText(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
