using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// A value written in a form of its own that the type reads itself, such as a word or a number that
/// stand for one setting ("auto", or a number of frames a second). The reader hands it the JSON of
/// the field and reports, at the field's place, what it does not take. Both members are public
/// static members of the type (not explicit implementations): the reader calls them by name.
/// </summary>
public interface IAuthoredValue<TSelf> where TSelf : IAuthoredValue<TSelf>
{
    /// <summary>What the value may be, as a message says it after "expects": "\"auto\" or a whole number".</summary>
    static abstract string Expected { get; }

    /// <summary>The value <paramref name="json"/> stands for; false when it stands for none.</summary>
    static abstract bool TryRead(JsonElement json, out TSelf value);
}
