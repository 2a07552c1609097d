namespace Stockade.Hosting.Balance;

/// <summary>What the page says about how its runs were made.</summary>
internal sealed record ReportInfo(
    DateTime Made,
    string Version,
    int Levels,
    int Seeds,
    double SlowerDelay,
    int Jobs,
    int Cores,
    double WallSeconds,
    string Content);
