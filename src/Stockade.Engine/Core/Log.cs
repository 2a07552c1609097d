namespace Stockade.Engine;

/// <summary>Where the engine and the game report what a player or a developer should read.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>Writes to the standard error stream, so that a headless run's own output stays clean.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine(message);
    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}

/// <summary>Keeps every message, for tests.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<string> messages = [];

    public IReadOnlyList<string> Messages => messages;

    public void Info(string message) => messages.Add("info: " + message);
    public void Warning(string message) => messages.Add("warning: " + message);
    public void Error(string message) => messages.Add("error: " + message);
}
