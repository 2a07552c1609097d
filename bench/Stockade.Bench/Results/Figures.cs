namespace Stockade.Bench.Results;

/// <summary>One measured figure: its name (which says what was measured, sizes included), its value and unit.</summary>
public sealed record Figure(string Name, double Value, string Unit, bool HigherIsBetter);

/// <summary>
/// The figures one run of a bench measured, in the order it measured them, to be compared with
/// the last saved ones and saved in their place (see <see cref="BaselineFile"/>).
/// </summary>
public sealed class Figures(string mode)
{
    private readonly List<Figure> figures = [];

    /// <summary>The bench's mode on the command line; its figures are saved under that name.</summary>
    public string Mode => mode;

    public IReadOnlyList<Figure> All => figures;

    /// <summary>Adds a figure that is better the lower it is (a time, bytes); a name given twice keeps the last value.</summary>
    public void Add(string name, double value, string unit) => Add(new Figure(name, value, unit, HigherIsBetter: false));

    /// <summary>Adds a figure that is better the higher it is (frames a second, times faster than real time).</summary>
    public void AddRate(string name, double value, string unit) => Add(new Figure(name, value, unit, HigherIsBetter: true));

    /// <summary>Adds a distribution's median, mean, p99 and worst under <paramref name="name"/>.</summary>
    public void Add(string name, Distribution values, string unit)
    {
        Add($"{name}: median", values.Median, unit);
        Add($"{name}: mean", values.Mean, unit);
        Add($"{name}: p99", values.P99, unit);
        Add($"{name}: worst", values.Worst, unit);
    }

    private void Add(Figure figure)
    {
        figures.RemoveAll(f => f.Name == figure.Name);
        figures.Add(figure);
    }
}
