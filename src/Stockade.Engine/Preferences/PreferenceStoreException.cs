namespace Stockade.Engine.Preferences;

/// <summary>
/// The save path names something other than a file, such as a folder, a device or a pipe. The store
/// neither reads, moves nor writes it: reading a pipe may never end, and moving a device aside would
/// take it from the system. The message says what the path is.
/// </summary>
public sealed class PreferenceStoreException(string message) : Exception(message);
