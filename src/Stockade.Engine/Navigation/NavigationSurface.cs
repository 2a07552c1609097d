using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// The area of a level that walking agents use, one per level scene. It is baked into square cells
/// from the static colliders switched on at the time: ground is the top of a collider on
/// <see cref="WalkableLayers"/> under a cell's centre; a cell is blocked where a collider on
/// <see cref="ObstacleLayers"/> reaches into the column an agent of <see cref="AgentRadius"/> and
/// <see cref="AgentHeight"/> would fill there. The first bake happens on the first navigation step
/// (or the first agent call that needs the surface, such as <see cref="NavigationAgent.Warp"/>);
/// <see cref="Rebake"/> bakes again after the level has changed. The cells are aligned with the
/// world's axes: the object's rotation and scale are not used.
/// </summary>
public sealed class NavigationSurface : Component, IValidatedRecord
{
    [Authored, Range(-AuthoredLimits.WorldBound, AuthoredLimits.WorldBound)] private Vector3 center;
    [Authored, Positive(Max = AuthoredLimits.WorldBound)] private Vector3 size = new(50, 10, 50);
    [Authored, Positive] private float cellSize = 0.5f;
    [Authored, AtLeast(0)] private float agentRadius = 0.4f;
    [Authored, Positive] private float agentHeight = 2f;
    [Authored, AtLeast(0)] private float snapDistance = 1f;
    [Authored] private LayerMask walkableLayers = LayerMask.Everything;
    [Authored] private LayerMask obstacleLayers = LayerMask.Nothing;

    /// <summary>The middle of the baked area relative to the object's position.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    /// <summary>The baked area's full extent; its height bounds which ground tops count.</summary>
    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    public float CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    /// <summary>How far obstacles are widened: an agent's centre on a walkable cell keeps this clear of them.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set => agentRadius = value;
    }

    /// <summary>Obstacles higher than this above the ground leave room to walk under them.</summary>
    public float AgentHeight
    {
        get => agentHeight;
        set => agentHeight = value;
    }

    /// <summary>
    /// How far an agent or a destination may lie off the walkable cells and still count as on them:
    /// an agent further away gets no path; a destination further away gets a partial one.
    /// </summary>
    public float SnapDistance
    {
        get => snapDistance;
        set => snapDistance = value;
    }

    public LayerMask WalkableLayers
    {
        get => walkableLayers;
        set => walkableLayers = value;
    }

    public LayerMask ObstacleLayers
    {
        get => obstacleLayers;
        set => obstacleLayers = value;
    }

    /// <summary>
    /// Bakes the surface again now, from the colliders switched on at this moment (and the values
    /// above as they are now). Every agent that has a destination asks for a new path; until it is
    /// answered, it keeps following its old one.
    /// </summary>
    public void Rebake() => Scene.Navigation.Rebake(this);

    /// <summary>The grid must fit in memory: a tiny cell size over a large area is a mistake, not a level.</summary>
    void IValidatedRecord.Validate(ContentValidation validation)
    {
        var cells = GridLayout.CellsFor(size, cellSize);
        if (cells > GridLayout.MaxCells)
        {
            validation.Error($"a surface of {ValueRangeAttribute.Text(size.X)} × {ValueRangeAttribute.Text(size.Z)} at cells of " +
                             $"{ValueRangeAttribute.Text(cellSize)} would need {cells} cells, and at most {GridLayout.MaxCells} are allowed: " +
                             "make cellSize larger or size smaller");
        }
    }

    internal BakeSettings Settings => new(GridLayout.Around(Transform.Position + center, size, cellSize),
        MathF.Max(0, agentRadius), agentHeight, walkableLayers, obstacleLayers);

    protected internal override void OnEnabled() => Scene.Navigation.AddSurface(this);

    protected internal override void OnDisabled() => Scene.Navigation.RemoveSurface(this);
}
