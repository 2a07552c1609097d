using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Cylinder,
    Sphere,
    Cone,
    Capsule,

    /// <summary>A flat square in the object's XZ plane, facing up.</summary>
    Plane,
}

/// <summary>
/// Draws one low-poly primitive with a flat colour. <see cref="Size"/> is the primitive's bounding
/// box (for a cylinder: diameter, height, diameter), centred on the object plus <see cref="Offset"/>.
/// </summary>
public sealed class PrimitiveRenderer : Renderer
{
    [Authored] private PrimitiveShape shape = PrimitiveShape.Box;
    [Authored, Range(0, AuthoredLimits.WorldBound)] private Vector3 size = Vector3.One;
    [Authored] private Vector3 offset;

    public PrimitiveShape Shape => shape;

    public Vector3 Size => size;

    public Vector3 Offset => offset;

    /// <summary>From the unit primitive (1 × 1 × 1, centred) to world space.</summary>
    public Matrix4x4 MeshToWorld =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * Transform.LocalToWorldMatrix;
}
