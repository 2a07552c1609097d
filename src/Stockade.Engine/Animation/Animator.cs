using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Animation;

/// <summary>
/// Moves its own object by procedural motions (see <see cref="MotionKind"/>) that named parameters
/// drive: bools, floats and triggers. The pose is the rest pose taken at the start step plus every
/// motion's offset and turn; only the local position and rotation are written, never the scale,
/// which other code shakes and punches. When other code moves or turns the object (a tween, or
/// game code while the animator is off), the rest pose moves with it instead of snapping back.
/// <para>
/// A trigger stays set until a motion takes it or it is reset, so one that nothing listens to stays
/// set. While a fall's bool is on, every other motion fades out and the triggers they listen to are
/// dropped (taken without playing), so a character that gets up does not swing at what it saw
/// while down. Switched off, the animator holds its pose and takes no triggers.
/// </para>
/// </summary>
public sealed class Animator : Component, IFrameStep
{
    [Authored] private AnimatorMotion[] motions = [];

    private readonly AnimatorParameters parameters = new();
    private MotionDriver[] drivers = [];
    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;

    // What the last frame wrote, to tell the animator's own pose from a move made by other code.
    private Vector3 writtenPosition;
    private Quaternion writtenRotation = Quaternion.Identity;
    private Quaternion writtenTurn = Quaternion.Identity;

    public IReadOnlyList<AnimatorMotion> Motions => motions;

    /// <summary>The local position the motions are offsets from: the start step's, plus moves made by other code.</summary>
    public Vector3 RestPosition => restPosition;

    /// <summary>The local rotation the motions turn from: the start step's, plus turns made by other code.</summary>
    public Quaternion RestRotation => restRotation;

    public void SetBool(string name, bool value) => parameters.SetFlag(parameters.Slot(name, ParameterKind.Bool), value);

    /// <summary>The bool's value; false for a name nothing has used.</summary>
    public bool GetBool(string name) => parameters.TryFind(name, ParameterKind.Bool, out var slot) && parameters.Flag(slot);

    public void SetFloat(string name, float value) => parameters.SetNumber(parameters.Slot(name, ParameterKind.Float), value);

    /// <summary>The float's value; 0 for a name nothing has used.</summary>
    public float GetFloat(string name) =>
        parameters.TryFind(name, ParameterKind.Float, out var slot) ? parameters.Number(slot) : 0f;

    /// <summary>Sets the trigger; it stays set until a motion takes it or it is reset.</summary>
    public void SetTrigger(string name) => parameters.SetFlag(parameters.Slot(name, ParameterKind.Trigger), true);

    public void ResetTrigger(string name)
    {
        if (parameters.TryFind(name, ParameterKind.Trigger, out var slot))
            parameters.SetFlag(slot, false);
    }

    /// <summary>True while the trigger is set and no motion has taken it.</summary>
    public bool IsTriggerSet(string name) =>
        parameters.TryFind(name, ParameterKind.Trigger, out var slot) && parameters.Flag(slot);

    protected internal override void OnCreate()
    {
        drivers = new MotionDriver[motions.Length];
        for (var i = 0; i < motions.Length; i++)
        {
            var motion = motions[i];
            if (NeedsParameter(motion))
            {
                Engine.ReportOnce($"{this} motion {i}",
                    $"{this}: motion {i} ({motion.Kind}) names no parameter, so it never plays.");
            }
            try
            {
                drivers[i] = MotionDriver.Create(motion, parameters);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidOperationException($"{this}, motion {i}: {e.Message}", e);
            }
        }
    }

    protected internal override void OnStart()
    {
        restPosition = writtenPosition = Transform.LocalPosition;
        restRotation = writtenRotation = Transform.LocalRotation;
    }

    void IFrameStep.FrameStep()
    {
        TakeOutsideMoves();
        var deltaTime = Clock.DeltaTime;
        var heldOff = false;
        foreach (var driver in drivers)
            heldOff |= driver.HoldsOthersOff(parameters);
        foreach (var driver in drivers)
            driver.Step(deltaTime, parameters, heldOff);
        parameters.ClearConsumed();

        var offset = Vector3.Zero;
        var turn = Quaternion.Identity;
        foreach (var driver in drivers)
            driver.AddPose(ref offset, ref turn);
        Transform.SetLocalPositionAndRotation(restPosition + Vector3.Transform(offset, restRotation), restRotation * turn);
        writtenPosition = Transform.LocalPosition;
        writtenRotation = Transform.LocalRotation;
        writtenTurn = turn;
    }

    /// <summary>Moves the rest pose by whatever other code did to the pose since the last frame.</summary>
    private void TakeOutsideMoves()
    {
        var position = Transform.LocalPosition;
        if (position != writtenPosition)
            restPosition += position - writtenPosition;
        var rotation = Transform.LocalRotation;
        if (rotation != writtenRotation)
            restRotation = Quaternion.Normalize(rotation * Quaternion.Inverse(writtenTurn));
    }

    private static bool NeedsParameter(AnimatorMotion motion) => motion.Kind switch
    {
        MotionKind.Spin => false,
        MotionKind.Lean => motion.Parameter.Length == 0 && motion.SideParameter.Length == 0,
        _ => motion.Parameter.Length == 0,
    };
}
