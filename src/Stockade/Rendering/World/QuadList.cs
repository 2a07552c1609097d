using GameColor = Stockade.Engine.Mathematics.Color;

namespace Stockade.Rendering.World;

/// <summary>
/// A flat four-cornered picture in OpenGL's space: corners at <see cref="Center"/> ± <see cref="HalfX"/>
/// ± <see cref="HalfY"/>. <see cref="Picture"/> tells the shader what to draw on it (for sprites:
/// the shape and how much of a progress arc).
/// </summary>
internal readonly record struct Quad(Vector3 Center, Vector3 HalfX, Vector3 HalfY, Vector2 Picture, GameColor Color);

/// <summary>
/// The quads of one frame (shadows, particles, sprites). Two triangles each are too few to be worth
/// an instance apiece: software GL pays per instance, so they are written into one vertex buffer
/// (<see cref="QuadBatch"/>) instead.
/// </summary>
internal sealed class QuadList : KeyedBuffer<Quad>;
