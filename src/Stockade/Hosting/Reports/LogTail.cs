using System.Globalization;

namespace Stockade.Hosting.Reports;

/// <summary>
/// Passes every message on and keeps the last <see cref="Capacity"/> of them, with the time each
/// came, for the crash report: what the run said just before it failed is often the clue.
/// </summary>
internal sealed class LogTail(ILog inner) : ILog
{
    public const int Capacity = 40;

    private readonly string[] lines = new string[Capacity];
    private readonly Lock gate = new();
    private int next;
    private int count;

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var copy = new string[count];
                for (var i = 0; i < count; i++)
                    copy[i] = lines[(next - count + i + Capacity) % Capacity];
                return copy;
            }
        }
    }

    public void Info(string message)
    {
        Keep("info", message);
        inner.Info(message);
    }

    public void Warning(string message)
    {
        Keep("warning", message);
        inner.Warning(message);
    }

    public void Error(string message)
    {
        Keep("error", message);
        inner.Error(message);
    }

    private void Keep(string kind, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTimeOffset.Now:HH:mm:ss.fff} {kind}: {message}");
        lock (gate)
        {
            lines[next] = line;
            next = (next + 1) % Capacity;
            count = Math.Min(count + 1, Capacity);
        }
    }
}
