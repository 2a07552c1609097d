namespace Stockade.Engine.Content;

/// <summary>
/// A record of which content gives exactly one of <see cref="Fields"/>, its <see cref="What"/> (a
/// step that is a move, a click or a wait, each with a value of its own). None, or more than one, is
/// reported at the record's place; the others of its fields may stand beside the one given.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class OneOfAttribute(string what, params string[] fields) : Attribute
{
    /// <summary>What the chosen field is, as messages name it: "action".</summary>
    public string What { get; } = what;

    public IReadOnlyList<string> Fields { get; } = fields;
}
