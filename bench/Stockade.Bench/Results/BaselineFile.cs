using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stockade.Bench.Results;

/// <summary>
/// The figures a bench saved last, in bench/results/&lt;mode&gt;.json beside the sources (committed:
/// the baseline the next run is compared against). A run prints each figure beside its saved value
/// with the change, then saves its own in their place; figures it did not measure this time (a
/// partial run, such as one level of the render bench) keep their saved values.
/// </summary>
public static class BaselineFile
{
    /// <summary>A change smaller than this is within what two runs on this machine differ by: it is not called better or worse.</summary>
    private const double Noise = 0.05;

    /// <summary>Units such as µs and × stay readable in the file.</summary>
    private static readonly JsonSerializerOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>bench/results in the repository the bench was built from (found above the executable), or in the current folder.</summary>
    public static string Folder
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Stockade.sln")))
                    return Path.Combine(folder.FullName, "bench", "results");
            }
            return Path.Combine(Environment.CurrentDirectory, "bench", "results");
        }
    }

    public static string PathOf(string mode) => Path.Combine(Folder, mode + ".json");

    /// <summary>Prints the comparison with the saved figures and, unless <paramref name="save"/> is false, saves these in their place.</summary>
    public static void Compare(Figures figures, TextWriter output, bool save = true)
    {
        var path = PathOf(figures.Mode);
        var saved = Read(path);
        output.WriteLine();
        output.WriteLine(saved.Count == 0
            ? $"figures ({path} had none: this run is the baseline)"
            : $"figures against {path}");
        foreach (var figure in figures.All)
            output.WriteLine(Line(figure, saved.GetValueOrDefault(figure.Name)));
        if (!save)
            return;
        foreach (var figure in figures.All)
            saved[figure.Name] = figure;
        Directory.CreateDirectory(Folder);
        File.WriteAllText(path, Write(figures.Mode, figures.All.Select(f => f.Name).Concat(saved.Keys).Distinct().Select(n => saved[n])));
        output.WriteLine($"saved to {path}");
    }

    private static string Line(Figure now, Figure? was)
    {
        var name = $"{now.Name} ({now.Unit})";
        if (was is null)
            return string.Create(CultureInfo.InvariantCulture, $"  {name,-78} {"",10} {Format(now.Value),10}  new");
        var change = was.Value == 0 ? (now.Value == 0 ? 0 : double.PositiveInfinity) : now.Value / was.Value - 1;
        var verdict = Math.Abs(change) < Noise ? "" : (change > 0) == now.HigherIsBetter ? "  better" : "  worse";
        var shown = double.IsInfinity(change) ? "from 0" : change.ToString("+0.0%;-0.0%;0.0%", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"  {name,-78} {Format(was.Value),10} {Format(now.Value),10}  {shown}{verdict}");
    }

    private static string Format(double value) => value.ToString(Math.Abs(value) >= 1000 ? "N0" : "0.###", CultureInfo.InvariantCulture);

    private static Dictionary<string, Figure> Read(string path)
    {
        var figures = new Dictionary<string, Figure>();
        if (!File.Exists(path))
            return figures;
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var entry in document.RootElement.GetProperty("figures").EnumerateArray())
        {
            var figure = new Figure(entry.GetProperty("name").GetString()!, entry.GetProperty("value").GetDouble(),
                entry.GetProperty("unit").GetString()!, entry.GetProperty("better").GetString() == "higher");
            figures[figure.Name] = figure;
        }
        return figures;
    }

    private static string Text(string value) => JsonSerializer.Serialize(value, Readable);

    /// <summary>One figure a line, so that a change of baseline reads as a short diff.</summary>
    private static string Write(string mode, IEnumerable<Figure> figures)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"mode\": {Text(mode)},\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"measured\": {Text(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture))},\n");
        text.Append(CultureInfo.InvariantCulture,
            $"  \"machine\": {Text($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}")},\n");
        text.Append("  \"figures\": [\n");
        var lines = figures.Select(f => string.Create(CultureInfo.InvariantCulture,
            $"    {{ \"name\": {Text(f.Name)}, \"value\": {Math.Round(f.Value, 4).ToString("R", CultureInfo.InvariantCulture)}, " +
            $"\"unit\": {Text(f.Unit)}, \"better\": \"{(f.HigherIsBetter ? "higher" : "lower")}\" }}"));
        text.Append(string.Join(",\n", lines));
        text.Append("\n  ]\n}\n");
        return text.ToString();
    }
}
