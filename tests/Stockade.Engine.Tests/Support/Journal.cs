namespace Stockade.Engine.Tests.Support;

/// <summary>What test components report, in order; each test has its own.</summary>
public static class Journal
{
    private static readonly AsyncLocal<List<string>?> Current = new();

    public static List<string> Start() => Current.Value = [];

    public static void Stop() => Current.Value = null;

    public static void Write(string entry) => Current.Value?.Add(entry);

    public static List<string> Entries => Current.Value ?? [];
}
