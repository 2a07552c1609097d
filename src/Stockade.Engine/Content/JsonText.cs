using System.Text;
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

    /// <summary>How authored files and scripts are written: comments and trailing commas allowed, no key given twice.</summary>
    public static readonly JsonDocumentOptions AuthoredOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>UTF-8 that stops at a byte it cannot read instead of putting a stand-in character in a name.</summary>
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A file's bytes as text (a leading byte-order mark is dropped); null with the problem when they are not UTF-8.</summary>
    public static string? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        var start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            problem = $"is not UTF-8 text: the byte at offset {start + Math.Max(0, e.Index)} cannot be read";
            return null;
        }
    }

    /// <summary>
    /// Parses authored JSON. Text that is not text is looked for before duplicate keys are (finding
    /// those reads every key, which throws on such a key); it comes back as null with the JSON path
    /// and the problem.
    /// </summary>
    /// <exception cref="JsonException">The text is not valid JSON.</exception>
    public static JsonDocument? Parse(string text, JsonDocumentOptions options, out (string Path, string Problem) invalid)
    {
        invalid = default;
        using (var lenient = JsonDocument.Parse(text, options with { AllowDuplicateProperties = true }))
        {
            if (FindInvalidText(lenient.RootElement) is var (at, what))
            {
                invalid = (at, $"{what} {InvalidTextProblem}");
                return null;
            }
        }
        return JsonDocument.Parse(text, options);
    }

    /// <summary>
    /// Parses authored JSON (<see cref="AuthoredOptions"/>) as <see cref="Parse"/> does; null with the
    /// JSON path and the problem when the text is not valid JSON (at the top: "line 2, column 17: not
    /// valid JSON: ...") or holds a key or string that is not text.
    /// </summary>
    public static JsonDocument? TryParseAuthored(string text, out (string Path, string Problem) problem)
    {
        try
        {
            return Parse(text, AuthoredOptions, out problem);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? l + 1 : 0;
            var column = e.BytePositionInLine is { } c ? c + 1 : 0;
            var reason = e.Message.Split(" LineNumber:", 2)[0].TrimEnd('.', ' ');
            problem = ("", $"line {line}, column {column}: not valid JSON: {reason}");
            return null;
        }
    }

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
