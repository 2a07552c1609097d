using Stockade.Reading;

namespace Stockade.Hosting.Reports;

/// <summary>
/// Writes a <see cref="TraceSample"/> of the game as each whole second of game time is reached
/// (<c>--trace-out</c>), one JSON line each, from the first frame on. Each line goes to the file as
/// it is taken, so a run that fails leaves its samples up to the failure.
/// </summary>
internal sealed class RunTrace : IDisposable
{
    /// <summary>A frame starting this close before a whole second samples it: frame lengths are not exact in binary.</summary>
    private const double Tolerance = 1e-4;

    private readonly StreamWriter writer;
    private readonly List<ISite> sites = [];
    private readonly List<IWalker> raiders = [];
    private double nextSample;

    private RunTrace(StreamWriter writer) => this.writer = writer;

    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public static RunTrace Create(string path)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
            Directory.CreateDirectory(folder);
        return new RunTrace(new StreamWriter(path, append: false));
    }

    /// <summary>Samples <paramref name="game"/> when its time has reached the next whole second; a frame longer than a second samples once.</summary>
    public void BeforeFrame(IGame game)
    {
        var time = game.Time;
        if (time + Tolerance < nextSample)
            return;
        writer.WriteLine(TraceSample.Read(game, sites, raiders).ToJsonLine());
        writer.Flush();
        nextSample = Math.Floor(time + Tolerance) + 1;
    }

    public void Dispose() => writer.Dispose();
}
