namespace Stockade.Engine;

/// <summary>
/// Game time. Each frame advances it by the frame's length (clamped so that a stalled frame cannot
/// run hundreds of physics steps, then scaled by the game's speed; nothing while paused); physics
/// runs in fixed steps that catch up with it.
/// Inside a physics step <see cref="Time"/> and <see cref="DeltaTime"/> are those of the step.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float PhysicsStepLength = 0.02f;

    /// <summary>
    /// Waits that end within this many seconds of now count as over: frame lengths such as 0.1 s are
    /// not exact in binary, and three of them must still cover a wait of 0.3 s.
    /// </summary>
    public const double WaitTolerance = 1e-6;

    private double frameTime;
    private long physicsSteps;
    private float frameDelta;

    /// <summary>The longest frame, in seconds, that game time advances by in one go.</summary>
    public float MaxFrameLength { get; set; } = DefaultMaxFrameLength;

    /// <summary>The longest frame a clock lets pass unless told otherwise: a stalled frame must not run hundreds of physics steps.</summary>
    public const float DefaultMaxFrameLength = 0.25f;

    /// <summary>
    /// How fast game time runs against real time: 1 normally, 2 at double speed. The frame is
    /// clamped before it is scaled, so a stalled frame at double speed still runs twice the game
    /// time of a clamped one, in physics steps of the same fixed length.
    /// </summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// Game time stands still while set (the pause menu): frames still run, at length 0, and the
    /// speed chosen in <see cref="TimeScale"/> is kept for when the game goes on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Seconds of game time since the engine started.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InPhysicsStep ? physicsSteps * (double)PhysicsStepLength : frameTime;

    /// <summary>Length of the current step: the frame's length, or the physics step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStepLength : frameDelta;

    /// <summary>Length of the current frame in seconds of game time.</summary>
    public float FrameDeltaTime => frameDelta;

    public float FixedDeltaTime => PhysicsStepLength;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount => physicsSteps;

    public bool InPhysicsStep { get; private set; }

    internal void BeginFrame(float frameLength)
    {
        if (!float.IsFinite(frameLength) || frameLength < 0)
            frameLength = 0;
        frameDelta = Paused ? 0f : MathF.Min(frameLength, MaxFrameLength) * MathF.Max(TimeScale, 0f);
        frameTime += frameDelta;
        FrameCount++;
    }

    /// <summary>Starts the next physics step if one is due; false when physics has caught up with the frame.</summary>
    internal bool TryBeginPhysicsStep()
    {
        // Compare whole steps against the frame time so that no rounding error builds up.
        if ((physicsSteps + 1) * (double)PhysicsStepLength > frameTime + 1e-9)
            return false;
        physicsSteps++;
        InPhysicsStep = true;
        return true;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}
