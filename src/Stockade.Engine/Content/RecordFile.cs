using System.Text.Json;

namespace Stockade.Engine.Content;

/// <summary>
/// A JSON file read on its own, outside the content (an input script, a settings file): its root is
/// read into a record of <see cref="AuthoredAttribute"/> fields by the rules content is read by. The
/// field's type says what it takes, a declared range bounds it, an unknown key is reported with a
/// did-you-mean, a required field left out is reported, and every problem reads
/// <c>file: /json/path: what was expected</c>. As such a file has no type names in it, messages name
/// places by their JSON path alone. What can be read is kept: a value that cannot leaves its field as
/// the initialiser set it, and a record or a list keeps the rest, so that a caller may use what is
/// good. In an object with a key it does not know, a required field or a choice left out is not
/// reported as well: the unknown key is most likely it, misspelt. Fields that refer to content
/// (assets, templates, objects, layers) cannot be read here.
/// </summary>
public sealed class RecordFile : IAuthoredFile
{
    private readonly List<ContentError> errors = [];
    private readonly Dictionary<object, string> places = new(ReferenceEqualityComparer.Instance);
    private readonly DocumentOrder order;

    /// <param name="displayPath">The file as messages name it.</param>
    public RecordFile(string displayPath, JsonElement root)
    {
        DisplayPath = displayPath;
        Root = root;
        order = new DocumentOrder(root);
    }

    public string DisplayPath { get; }

    public JsonElement Root { get; }

    /// <summary>Every problem found, in the order of their places in the file; a problem of a value comes after those inside it.</summary>
    public IReadOnlyList<ContentError> Errors => errors.OrderBy(e => order.Of(e.JsonPath)).ToList();

    public bool HasErrors => errors.Count > 0;

    int IAuthoredFile.ErrorCount => errors.Count;

    /// <summary>The root as a <typeparamref name="T"/>, with what of it could be read; null when the root is not an object.</summary>
    public T? Read<T>() where T : class =>
        (T?)new ValueReader(this, holder: null) { RecordRead = (record, path) => places[record] = path }.ReadRoot(typeof(T), Root);

    /// <summary>The JSON path of a record <see cref="Read{T}"/> made, for problems the caller's own checks find in it.</summary>
    public string PlaceOf(object record) => places[record];

    /// <summary>Adds a problem at <paramref name="jsonPath"/>, such as one the caller's own checks found.</summary>
    public void Error(string jsonPath, string message) => errors.Add(new ContentError(DisplayPath, jsonPath, message));

    void IAuthoredFile.Error(string jsonPath, string message, string? owner) =>
        errors.Add(new ContentError(DisplayPath, jsonPath, message) { Owner = owner });
}
