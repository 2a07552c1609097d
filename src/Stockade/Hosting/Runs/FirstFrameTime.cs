using System.Diagnostics;

namespace Stockade.Hosting.Runs;

/// <summary>
/// With STOCKADE_FIRST_FRAME set, the window's first frame shown says how long after the process
/// started it came: the wait a player sees between launching the game and its picture, from the
/// runtime's own start through the content, the window and the first scene.
/// </summary>
internal sealed class FirstFrameTime
{
    private readonly TextWriter output;
    private bool told;

    private FirstFrameTime(TextWriter output) => this.output = output;

    public static FirstFrameTime? FromEnvironment(TextWriter output) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("STOCKADE_FIRST_FRAME")) ? null : new FirstFrameTime(output);

    /// <summary>Called after each frame is shown; tells only the first.</summary>
    public void AfterFrame()
    {
        if (told)
            return;
        told = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        output.WriteLine($"first frame shown {since.TotalSeconds:0.000} s after the process started");
    }
}
