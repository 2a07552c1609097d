using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Animation;

/// <summary>Plays one <see cref="AnimationClip"/> at a time on its own object.</summary>
public sealed class ClipPlayer : Component, IFrameStep
{
    [Authored] private AnimationClip? clip;

    private float elapsed;
    private Vector3 restScale;
    private Vector3 restPosition;

    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Plays <see cref="Clip"/> from its start; the transform's pose now is what the clip's keys scale and offset.</summary>
    public void Play()
    {
        if (clip is null)
            return;
        restScale = Transform.LocalScale;
        restPosition = Transform.LocalPosition;
        elapsed = 0;
        IsPlaying = true;
        Apply();
    }

    public void Stop() => IsPlaying = false;

    void IFrameStep.FrameStep()
    {
        if (!IsPlaying || clip is null)
            return;
        elapsed += Clock.DeltaTime;
        Apply();
        if (elapsed >= clip.Length)
            IsPlaying = false;
    }

    private void Apply()
    {
        if (clip!.AnimatesScale)
            Transform.LocalScale = restScale * clip.ScaleAt(elapsed);
        if (clip.AnimatesPosition)
            Transform.LocalPosition = restPosition + clip.PositionAt(elapsed);
    }
}
