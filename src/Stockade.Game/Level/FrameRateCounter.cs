using System.Diagnostics;
using System.Globalization;
using Stockade.Engine.Services;
using Stockade.Engine.UI;

namespace Stockade.Game.Level;

/// <summary>
/// Shows the frames drawn per second of real time, refreshed twice a second. It is a developer aid:
/// in a release build it hides itself, in every scene it is placed in.
/// </summary>
public sealed class FrameRateCounter : Component, IFrameStep
{
    private const double RefreshSeconds = 0.5;

    [Authored] private TextLabel label;

    private long windowStart;
    private int framesInWindow;

    /// <summary>The last measured rate.</summary>
    public double FramesPerSecond { get; private set; }

    protected override void OnCreate()
    {
        if (!Platform.Current.IsDevelopmentBuild)
            SceneObject.SetActive(false);
    }

    protected override void OnStart() => windowStart = Stopwatch.GetTimestamp();

    void IFrameStep.FrameStep()
    {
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
