namespace Stockade.Hosting.Runs;

/// <summary>Where a run's analytics go: beside its save, so that --prefs moves both.</summary>
internal static class AnalyticsLocation
{
    public const string FileName = "analytics.jsonl";

    public static string BesideSave(string savePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath))!, FileName);
}
