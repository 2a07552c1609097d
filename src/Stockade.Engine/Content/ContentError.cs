namespace Stockade.Engine.Content;

/// <summary>One problem in the authored content: the file, the JSON path in it, and what is wrong.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    /// <summary>The component or record type the problem is in, when there is one.</summary>
    public string? Owner { get; init; }

    public override string ToString() => JsonPath.Length == 0 ? $"{File}: {Message}" : $"{File}: {JsonPath}: {Message}";
}

/// <summary>The content could not be loaded; <see cref="Errors"/> holds every problem found.</summary>
public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(Describe(errors))
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;

    private static string Describe(IReadOnlyList<ContentError> errors) =>
        $"The content has {errors.Count} error{(errors.Count == 1 ? "" : "s")}:" + Environment.NewLine +
        string.Join(Environment.NewLine, errors.Select(e => "  " + e));
}
