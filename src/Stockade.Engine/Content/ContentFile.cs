using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>One content file being read: where its errors go and how its object paths resolve.</summary>
internal sealed class ContentFile(string displayPath, JsonElement root, ContentLoader loader) : IAuthoredFile
{
    private readonly List<ContentError> errors = [];

    public string DisplayPath { get; } = displayPath;

    public JsonElement Root { get; } = root;

    public ContentLoader Loader { get; } = loader;

    /// <summary>The file's top objects, where "/" paths start.</summary>
    public List<SceneObject> Roots { get; } = [];

    public ContentKind Kind { get; init; }

    /// <summary>A template file's "/" is its root object; a scene's "/" is above its root objects.</summary>
    public bool IsTemplate => Kind == ContentKind.Template;

    public IReadOnlyList<ContentError> Errors => errors;

    public int ErrorCount => errors.Count;

    public bool HasErrors => errors.Count > 0;

    public void Error(string jsonPath, string message, string? owner = null) =>
        errors.Add(new ContentError(DisplayPath, jsonPath, message) { Owner = owner });

    /// <summary>
    /// Resolves an object path: "/A/B" from the file's top ("/" alone is a template's root), anything
    /// else from <paramref name="holder"/>, where "." is the holder and ".." its parent.
    /// </summary>
    public SceneObject? Resolve(string path, SceneObject? holder, out string? problem)
    {
        problem = null;
        // "" would read as the holder itself, and a part left unnamed is a mistake, not a wish for ".".
        if (path.Length == 0)
        {
            problem = "the path is empty; name a part (such as \"Canvas/Needs\"), or write \".\" for the object itself";
            return null;
        }
        // Null with atTop set stands for the top of a scene file, above its root objects.
        SceneObject? current;
        var atTop = false;
        if (path.StartsWith('/'))
        {
            current = IsTemplate && Roots.Count > 0 ? Roots[0] : null;
            atTop = !IsTemplate;
        }
        else
        {
            current = holder;
            if (current is null)
            {
                problem = "a relative path needs an object to start from";
                return null;
            }
        }

        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
                continue;
            if (part == "..")
            {
                if (atTop || (current!.Transform.Parent is null && IsTemplate))
                {
                    problem = "'..' goes above the top of the file";
                    return null;
                }
                current = current.Transform.Parent?.SceneObject;
                atTop = current is null;
                continue;
            }
            current = atTop
                ? Unique(Roots, part, "the scene's top", out problem)
                : Unique(current!.Transform.Children.Select(c => c.SceneObject), part, current.Transform.HierarchyPath(), out problem);
            atTop = false;
            if (current is null)
                return null;
        }
        if (atTop)
            problem = "this is the scene itself, not an object";
        return atTop ? null : current;
    }

    private static SceneObject? Unique(IEnumerable<SceneObject> candidates, string name, string under, out string? problem)
    {
        problem = null;
        SceneObject? found = null;
        var count = 0;
        foreach (var candidate in candidates)
        {
            if (candidate.Name != name)
                continue;
            found ??= candidate;
            count++;
        }
        if (count == 0)
        {
            var names = candidates.Select(c => c.Name).ToList();
            problem = $"no object named '{name}' under {under}{Suggestions.DidYouMean(name, names)}";
            return null;
        }
        if (count > 1)
        {
            problem = $"{count} objects under {under} are named '{name}'; give them different names";
            return null;
        }
        return found;
    }
}

internal enum ContentKind
{
    Project,
    Asset,
    Template,
    Scene,
}

/// <summary>Builds JSON pointer paths (RFC 6901) for messages.</summary>
internal static class JsonPointer
{
    public static string Append(string path, string key) =>
        path + "/" + key.Replace("~", "~0", StringComparison.Ordinal).Replace("/", "~1", StringComparison.Ordinal);

    public static string Append(string path, int index) => path + "/" + index;
}
