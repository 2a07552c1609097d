namespace Stockade.Engine.Content;

/// <summary>
/// A field set from authored content by its exact name. A non-nullable reference field must be set
/// by the content (or by its initialiser); a nullable one is optional.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
    /// <summary>
    /// Content must set the field, though its type lets it be left out: a nullable number that has no
    /// sensible default (the time of a scripted action).
    /// </summary>
    public bool Required { get; init; }
}
