namespace Stockade.Engine;

/// <summary>A plain component's own per-frame step, called once per rendered frame while enabled.</summary>
public interface IFrameStep
{
    void FrameStep();
}

/// <summary>A plain component's own physics step, called once per fixed physics step while enabled.</summary>
public interface IPhysicsStep
{
    void PhysicsStep();
}

/// <summary>A plain component's own late step, called once per frame after the routines, while enabled.</summary>
public interface ILateStep
{
    void LateStep();
}
