using ScottPlot;
using Stockade.Hosting.Reports;

namespace Stockade.Hosting.Balance;

/// <summary>
/// The report's plots, each an SVG document to put inline in the page: the win times of every
/// level, and per level the win time of each seed and the traces of the autoplayer's runs over
/// game time, one thin line per seed in the colour of what it shows, so that the seeds read as one
/// band and a run that parts from the others stands out.
/// </summary>
internal static class BalancePlots
{
    public const int Width = 620;
    public const int Height = 300;

    private static readonly Color Brisk = Color.FromHex("#1f77b4");
    private static readonly Color Slower = Color.FromHex("#ff7f0e");
    private static readonly Color Lost = Color.FromHex("#d62728");
    private static readonly Color Crashed = Color.FromHex("#000000");
    private static readonly Color House = Color.FromHex("#2ca02c");
    private static readonly Color Carried = Color.FromHex("#1f77b4");
    private static readonly Color Delivered = Color.FromHex("#ff7f0e");
    private static readonly Color Raiders = Color.FromHex("#d62728");
    private static readonly Color Waves = Color.FromHex("#555555");

    /// <summary>
    /// A plain sans-serif face the machine has: the plotting library's own guess takes the first
    /// face it meets, a serif one on many Linux machines. The page names the same face, so its text
    /// is measured as it is drawn.
    /// </summary>
    private static readonly string Face = FirstInstalled("DejaVu Sans", "Liberation Sans", "Arial", "Helvetica", "Segoe UI") ?? Fonts.Default;

    /// <summary>A trace's lines are see-through, so that where the seeds agree the band is dark.</summary>
    private const double TraceAlpha = 0.45;

    /// <summary>Every win of every level, each player beside the other, with its median as a bar.</summary>
    public static string Overview(IReadOnlyList<LevelSummary> levels, int width)
    {
        var plot = NewPlot("Win time per level", "level", "game time to win (s)");
        foreach (var (offset, color, label, pick) in new (double, Color, string, Func<LevelSummary, PlayerSummary?>)[]
                 {
                     (-0.15, Brisk, "autoplayer", l => l.Brisk), (0.15, Slower, "slower player", l => l.Slower),
                 })
        {
            var xs = new List<double>();
            var ys = new List<double>();
            var medianXs = new List<double>();
            var medianYs = new List<double>();
            foreach (var level in levels)
            {
                if (pick(level) is not { } summary)
                    continue;
                foreach (var time in summary.WinTimes)
                {
                    xs.Add(level.Level + offset);
                    ys.Add(time);
                }
                if (summary.Median is { } median)
                {
                    medianXs.Add(level.Level + offset);
                    medianYs.Add(median);
                }
            }
            Markers(plot, xs, ys, color.WithAlpha(0.6), MarkerShape.OpenCircle, 6, $"{label}: a win");
            Markers(plot, medianXs, medianYs, color, MarkerShape.HorizontalBar, 22, $"{label}: median", lineWidth: 3);
        }
        plot.Axes.Bottom.TickGenerator = WholeNumbers(levels.Select(l => l.Level));
        FromZero(plot, plot.Axes.Left);
        plot.Axes.SetLimitsX(0.5, (levels.Count == 0 ? 1 : levels.Max(l => l.Level)) + 0.5);
        // Beside the plot: inside, it would hide the wins of the first levels.
        plot.ShowLegend(Edge.Right);
        return Svg(plot, width);
    }

    /// <summary>The winning try's time of each seed, for both players, with each lost try at the time it lasted and each crash on the axis.</summary>
    public static string WinTimes(IReadOnlyList<RunResult> runs, int seeds)
    {
        var plot = NewPlot("Time to win per seed", "seed", "game time (s)");
        foreach (var (color, label, shape, slower) in new[]
                 {
                     (Brisk, "autoplayer: win", MarkerShape.FilledCircle, false),
                     (Slower, "slower player: win", MarkerShape.FilledTriangleUp, true),
                 })
        {
            var wins = runs.Where(r => (r.Delay is not null) == slower && r.WinTime is not null).ToList();
            Markers(plot, wins.Select(r => (double)r.Seed), wins.Select(r => r.WinTime!.Value), color, shape, 9, label);
        }
        var lost = runs.Where(r => !r.Crashed).SelectMany(r => r.Losses.Select(t => (r.Seed, t.Time))).ToList();
        Markers(plot, lost.Select(l => (double)l.Seed), lost.Select(l => l.Time), Lost, MarkerShape.Eks, 10, "a lost try", lineWidth: 2);
        var unwon = runs.Where(r => r is { Crashed: false, WinTime: null }).ToList();
        Markers(plot, unwon.Select(r => (double)r.Seed), unwon.Select(r => r.Samples.Count > 0 ? r.Samples[^1].Time : 0), Lost,
            MarkerShape.OpenDiamond, 11, "a run not won (where it ended)", lineWidth: 2);
        var crashed = runs.Where(r => r.Crashed).ToList();
        Markers(plot, crashed.Select(r => (double)r.Seed), crashed.Select(_ => 0.0), Crashed, MarkerShape.FilledSquare, 9, "a crashed run");
        plot.Axes.Bottom.TickGenerator = WholeNumbers(Enumerable.Range(1, seeds));
        FromZero(plot, plot.Axes.Left);
        plot.Axes.SetLimitsX(0.5, seeds + 0.5);
        // Under the plot: the points may stand anywhere, and a legend inside would hide some.
        plot.ShowLegend(Edge.Bottom);
        return Svg(plot, Width);
    }

    /// <summary>The house's hit points as a share of its full ones, over the game time of each run.</summary>
    public static string HouseHp(IReadOnlyList<RunResult> runs)
    {
        var plot = NewPlot("House hit points", "game time (s)", "hit points (% of full)");
        foreach (var run in runs)
        {
            var samples = run.Samples.Where(s => s is { HouseHp: not null, HouseFullHp: > 0 }).ToList();
            Line(plot, samples.Select(s => s.Time), samples.Select(s => 100 * s.HouseHp!.Value / s.HouseFullHp!.Value), House);
        }
        Legend(plot, (House, "one line per seed"));
        plot.Axes.SetLimitsY(0, 105);
        return Finish(plot, Alignment.LowerLeft);
    }

    /// <summary>The drops the character carries and those handed to sites so far, over the game time of each run.</summary>
    public static string Drops(IReadOnlyList<RunResult> runs)
    {
        var plot = NewPlot("Drops carried and delivered", "game time (s)", "drops");
        foreach (var run in runs)
        {
            Line(plot, run.Samples.Select(s => s.Time), run.Samples.Select(s => (double)s.Delivered), Delivered);
            Line(plot, run.Samples.Select(s => s.Time), run.Samples.Select(s => (double)s.Carried), Carried);
        }
        Legend(plot, (Delivered, "delivered to sites (so far)"), (Carried, "carried"));
        Counts(plot.Axes.Left);
        FromZero(plot, plot.Axes.Left);
        return Finish(plot, Alignment.UpperLeft);
    }

    /// <summary>The raiders alive (left axis) and the running wave (right axis), over the game time of each run.</summary>
    public static string WavesAndRaiders(IReadOnlyList<RunResult> runs)
    {
        var plot = NewPlot("Waves and raiders alive", "game time (s)", "raiders alive");
        foreach (var run in runs)
        {
            Line(plot, run.Samples.Select(s => s.Time), run.Samples.Select(s => (double)s.Raiders), Raiders);
            var wave = Line(plot, run.Samples.Select(s => s.Time), run.Samples.Select(s => (double)s.Wave), Waves);
            wave.Axes.YAxis = plot.Axes.Right;
            wave.ConnectStyle = ConnectStyle.StepHorizontal;
        }
        plot.Axes.Right.Label.Text = "wave";
        plot.Axes.Right.Label.FontSize = 13;
        plot.Axes.Right.Label.Bold = false;
        Legend(plot, (Raiders, "raiders alive (left)"), (Waves, "wave (right)"));
        Counts(plot.Axes.Left);
        Counts(plot.Axes.Right);
        FromZero(plot, plot.Axes.Left, plot.Axes.Right);
        return Finish(plot, Alignment.UpperLeft);
    }

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(Face);
        plot.Title(title, size: 15);
        plot.XLabel(x, size: 13);
        plot.YLabel(y, size: 13);
        plot.Axes.Bottom.Label.Bold = false;
        plot.Axes.Left.Label.Bold = false;
        plot.Grid.MajorLineColor = Colors.Black.WithAlpha(0.08);
        return plot;
    }

    private static ScottPlot.Plottables.Scatter Line(Plot plot, IEnumerable<double> xs, IEnumerable<double> ys, Color color)
    {
        var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray(), color.WithAlpha(TraceAlpha));
        line.LineWidth = 1.2f;
        return line;
    }

    private static void Markers(Plot plot, IEnumerable<double> xs, IEnumerable<double> ys, Color color, MarkerShape shape,
        float size, string label, float lineWidth = 1)
    {
        var x = xs.ToArray();
        if (x.Length == 0)
            return;
        var markers = plot.Add.ScatterPoints(x, ys.ToArray(), color);
        markers.MarkerShape = shape;
        markers.MarkerSize = size;
        markers.MarkerLineWidth = lineWidth;
        markers.LegendText = label;
    }

    /// <summary>A legend entry per colour: the traces' own lines are many and carry none.</summary>
    private static void Legend(Plot plot, params (Color Color, string Label)[] entries)
    {
        foreach (var (color, label) in entries)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, LineColor = color, LineWidth = 2 });
    }

    private static ScottPlot.TickGenerators.NumericManual WholeNumbers(IEnumerable<int> numbers)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        foreach (var number in numbers.Distinct())
            ticks.AddMajor(number, number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ticks;
    }

    /// <summary>Counts have whole ticks only.</summary>
    private static void Counts(ScottPlot.IAxis axis) =>
        axis.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };

    /// <summary>The axes start at 0, so that heights compare; their tops are what the data needs, at least 1. It fits the x axis to the data too.</summary>
    private static void FromZero(Plot plot, params ScottPlot.IYAxis[] axes)
    {
        plot.Axes.AutoScale();
        foreach (var axis in axes)
            plot.Axes.SetLimitsY(0, Math.Max(1, axis.Range.Max), axis);
    }

    private static string? FirstInstalled(params string[] faces)
    {
        var installed = SkiaSharp.SKFontManager.Default.GetFontFamilies().ToHashSet(StringComparer.OrdinalIgnoreCase);
        return faces.FirstOrDefault(installed.Contains);
    }

    private static string Finish(Plot plot, Alignment legend)
    {
        plot.ShowLegend(legend);
        return Svg(plot, Width);
    }

    private static string Svg(Plot plot, int width)
    {
        plot.Legend.FontSize = 11;
        var svg = plot.GetSvgXml(width, Height);
        // The page holds the drawing inline; an XML declaration is not allowed inside HTML.
        return svg.StartsWith("<?xml", StringComparison.Ordinal) ? svg[(svg.IndexOf("?>", StringComparison.Ordinal) + 2)..].TrimStart() : svg;
    }
}
