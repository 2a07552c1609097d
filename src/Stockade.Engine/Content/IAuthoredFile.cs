namespace Stockade.Engine.Content;

/// <summary>
/// A JSON file whose values a <see cref="ValueReader"/> reads into authored fields: a content file,
/// or a file read on its own (<see cref="RecordFile"/>). Problems go to the file, never thrown.
/// </summary>
internal interface IAuthoredFile
{
    string DisplayPath { get; }

    int ErrorCount { get; }

    void Error(string jsonPath, string message, string? owner = null);
}
