using System.Numerics;

namespace Stockade.Engine.Rendering;

/// <summary>
/// Sits on the main camera's object and, in the late step (after everything has moved), puts it at
/// the live <see cref="VirtualCamera"/>'s pose with that camera's noise added. With no active
/// virtual camera the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Component, ILateStep
{
    // Kept up to date by enable hooks instead of searching the scene every frame, which would
    // walk the whole hierarchy and allocate.
    private readonly List<VirtualCamera> cameras = [];

    /// <summary>The virtual camera placed last, or null before the first late step that had one.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    protected internal override void OnEnabled()
    {
        foreach (var camera in Scene.FindAll<VirtualCamera>())
        {
            if (camera.IsActiveAndEnabled)
                Add(camera);
        }
    }

    protected internal override void OnDisabled()
    {
        cameras.Clear();
        LiveCamera = null;
    }

    internal void Add(VirtualCamera camera)
    {
        // To the end, so that of equal priorities the camera enabled last wins.
        cameras.Remove(camera);
        cameras.Add(camera);
    }

    void ILateStep.LateStep()
    {
        var live = SelectLive();
        if (live is null)
            return;
        var deltaTime = Clock.FrameDeltaTime;
        live.MoveToTarget(deltaTime, snap: live != LiveCamera);
        LiveCamera = live;

        var position = live.Transform.Position;
        var rotation = live.Transform.Rotation;
        var noise = live.Noise;
        if (noise is not null && noise.IsActiveAndEnabled)
        {
            noise.Advance(deltaTime);
            // A still noise leaves the pose untouched, bit for bit, not just nearly.
            if (!noise.IsStill)
            {
                position += Vector3.Transform(noise.PositionOffset, rotation);
                rotation *= noise.RotationOffset;
            }
        }
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>The active camera of highest priority (the later one on a tie); drops cameras that stopped.</summary>
    private VirtualCamera? SelectLive()
    {
        VirtualCamera? best = null;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled)
            {
                cameras.RemoveAt(i);
                continue;
            }
            if (best is null || camera.Priority > best.Priority)
                best = camera;
        }
        return best;
    }
}
