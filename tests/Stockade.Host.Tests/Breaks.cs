using Stockade.Engine.Services;

namespace Stockade.Host.Tests;

/// <summary>
/// Throws while its scene is set up (<c>atFrame</c> 0) or in its per-frame step of frame
/// <c>atFrame</c>. Every frame, the failing one too, it writes its number into the save (and, with
/// <c>warnEachFrame</c>, logs a warning), and its when-destroyed step writes the save: a host that
/// committed the failing frame, flushed the store or ran that step after the failure would change
/// the file beyond the last whole frame.
/// </summary>
public sealed class Breaks : Component, IFrameStep
{
    [Authored] private int atFrame;
    [Authored] private bool warnEachFrame;

    protected override void OnCreate()
    {
        if (atFrame == 0)
            throw new InvalidOperationException("the test component broke while its scene was set up");
    }

    void IFrameStep.FrameStep()
    {
        Scene.Engine.Platform.Preferences.SetInt("frame", (int)Clock.FrameCount);
        if (Clock.FrameCount == atFrame)
            throw new InvalidOperationException($"the test component broke in frame {atFrame}");
        if (warnEachFrame)
            Scene.Engine.Log.Warning($"frame {Clock.FrameCount} ran");
    }

    protected override void OnDestroyed()
    {
        Scene.Engine.Platform.Preferences.SetString("destroyed", "after the failure");
        Scene.Engine.Platform.Preferences.Flush();
    }
}
