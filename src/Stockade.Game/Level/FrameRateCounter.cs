using System.Diagnostics;
using System.Globalization;
using Stockade.Engine.Services;
using Stockade.Engine.UI;

namespace Stockade.Game.Level;

/// <summary>
/// Shows the frames drawn per second of real time, refreshed twice a second, while the platform's
/// display says so: by default only in a development build, and otherwise when the player switches
/// it on in the settings, at any moment and in every scene it is placed in.
/// </summary>
public sealed class FrameRateCounter : Component, IFrameStep
{
    private const double RefreshSeconds = 0.5;

    [Authored] private TextLabel label;

    [Inject] private DisplaySettings display;

    private long windowStart;
    private int framesInWindow;

    /// <summary>The last measured rate.</summary>
    public double FramesPerSecond { get; private set; }

    protected override void OnCreate() => label.Enabled = display.ShowFrameRate;

    protected override void OnStart() => windowStart = Stopwatch.GetTimestamp();

    void IFrameStep.FrameStep()
    {
        // The label goes, the count goes on: switched on, it shows a rate at once.
        label.Enabled = display.ShowFrameRate;
        framesInWindow++;
        var elapsed = Stopwatch.GetElapsedTime(windowStart).TotalSeconds;
        if (elapsed < RefreshSeconds)
            return;
        FramesPerSecond = framesInWindow / elapsed;
        label.Text = string.Create(CultureInfo.InvariantCulture, $"{FramesPerSecond:0} FPS");
        framesInWindow = 0;
        windowStart = Stopwatch.GetTimestamp();
    }
}
