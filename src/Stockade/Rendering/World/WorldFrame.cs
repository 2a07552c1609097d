using Stockade.Engine.Effects;
using Stockade.Engine.Rendering;
using GameColor = Stockade.Engine.Mathematics.Color;

namespace Stockade.Rendering.World;

/// <summary>A glyph of a world sprite, to be drawn over it on the screen.</summary>
internal readonly record struct GlyphEntry(string Glyph, Vector3 Center, float Height, float Alpha);

/// <summary>
/// What one frame of the world sends to be drawn, gathered in one walk over the active objects:
/// instance matrices per mesh (solid and see-through apart), the quads of blob shadows, particles
/// and sprites, and the sprites' glyphs. Whatever the camera cannot see is left out here, and
/// primitives that cover only a few pixels go to the <see cref="Detail.Far"/> meshes. Its buffers
/// are kept from frame to frame, so a steady frame allocates nothing.
/// </summary>
internal sealed class WorldFrame
{
    /// <summary>Shadows float this far over their ground, above the flat strips (paths) laid on it.</summary>
    public const float ShadowLift = 0.03f;

    /// <summary>The name of the material property that turns a sprite into a progress arc (0 to 360 degrees).</summary>
    public const string ArcProperty = "_Arc2";

    public static readonly GameColor ShadowTint = new(0.02f, 0.04f, 0.06f);

    public static readonly int MeshKinds = Enum.GetValues<MeshKind>().Length;

    public static readonly int Details = Enum.GetValues<Detail>().Length;

    private readonly InstanceBuffer[] solid;
    private readonly InstanceBuffer[] seeThrough;
    private readonly InstanceBuffer[] silhouette;
    private readonly InstanceBuffer[] silhouetted;
    private readonly List<GlyphEntry> glyphs = [];
    private WorldView view;

    /// <summary>The silhouette's colour of the object being visited (from it or an ancestor); null when it has none.</summary>
    private GameColor? silhouetteColor;

    public WorldFrame()
    {
        solid = new InstanceBuffer[MeshKinds * Details];
        seeThrough = new InstanceBuffer[MeshKinds * Details];
        silhouette = new InstanceBuffer[MeshKinds * Details];
        silhouetted = new InstanceBuffer[MeshKinds * Details];
        for (var slot = 0; slot < solid.Length; slot++)
        {
            solid[slot] = new InstanceBuffer();
            seeThrough[slot] = new InstanceBuffer();
            silhouette[slot] = new InstanceBuffer();
            silhouetted[slot] = new InstanceBuffer();
        }
    }

    /// <summary>Blob shadows, lying on their ground.</summary>
    public QuadList Shadows { get; } = new();

    /// <summary>Particles, turned to the camera.</summary>
    public QuadList Particles { get; } = new();

    /// <summary>World sprites, turned to the camera; farthest first once <see cref="QuadList.SortAscending"/> has run.</summary>
    public QuadList Sprites { get; } = new();

    public IReadOnlyList<GlyphEntry> Glyphs => glyphs;

    /// <summary>Primitives, shadows, sprites and particles left out because the camera could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Solid instances of one mesh.</summary>
    public InstanceBuffer Solid(MeshKind kind, Detail detail = Detail.Full) => solid[Slot(kind, detail)];

    /// <summary>See-through instances of one mesh, farthest first once sorted.</summary>
    public InstanceBuffer SeeThrough(MeshKind kind, Detail detail = Detail.Full) => seeThrough[Slot(kind, detail)];

    /// <summary>The silhouette colours of the solid instances of one mesh under a <see cref="Silhouette"/>.</summary>
    public InstanceBuffer SilhouetteOf(MeshKind kind, Detail detail = Detail.Full) => silhouette[Slot(kind, detail)];

    /// <summary>The same instances in their own colours, drawn again over their silhouette where nothing hides them.</summary>
    public InstanceBuffer Silhouetted(MeshKind kind, Detail detail = Detail.Full) => silhouetted[Slot(kind, detail)];

    /// <summary>Where the buffers, and the renderer's meshes, of a mesh in a detail are kept.</summary>
    public static int Slot(MeshKind kind, Detail detail) => (int)kind * Details + (int)detail;

    public void Gather(Scene scene, WorldView through)
    {
        view = through;
        for (var slot = 0; slot < solid.Length; slot++)
        {
            solid[slot].Clear();
            seeThrough[slot].Clear();
            silhouette[slot].Clear();
            silhouetted[slot].Clear();
        }
        silhouetteColor = null;
        Shadows.Clear();
        Particles.Clear();
        Sprites.Clear();
        glyphs.Clear();
        Culled = 0;
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i]);
    }

    private void Visit(SceneObject sceneObject)
    {
        // An inactive object's children are inactive too.
        if (!sceneObject.ActiveInHierarchy)
            return;
        var outer = silhouetteColor;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Silhouette { IsActiveAndEnabled: true } shown)
                silhouetteColor = shown.Color;
        }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            switch (component)
            {
                case PrimitiveRenderer primitive:
                    AddPrimitive(primitive);
                    break;
                case BlobShadow blob:
                    AddShadow(blob);
                    break;
                case ParticleEffect effect:
                    AddParticles(effect);
                    break;
                case SpriteRenderer sprite:
                    AddSprite(sprite);
                    break;
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject);
        silhouetteColor = outer;
    }

    private void AddPrimitive(PrimitiveRenderer renderer)
    {
        var color = PrimitiveParts.Shade(renderer.Material);
        if (color.A <= 0f)
            return;
        var localToWorld = renderer.Transform.LocalToWorldMatrix;
        // The same as renderer.MeshToWorld, without its two general matrix products.
        var world = PrimitiveParts.ScaledAndMoved(renderer.Size, renderer.Offset, localToWorld);
        var center = world.Translation;
        var radius = PrimitiveParts.BoundingRadius(world);
        if (!view.Frustum.Intersects(center, radius))
        {
            Culled++;
            return;
        }
        var detail = view.DetailFor(center, radius);
        var isSolid = color.A >= 1f;
        var buffers = isSolid ? solid : seeThrough;
        // See-through instances are drawn farthest first: the key is minus the squared distance.
        var key = isSolid ? 0f : -Vector3.DistanceSquared(center, view.Eye);
        if (renderer.Shape != PrimitiveShape.Capsule)
        {
            Add(buffers, Slot(PrimitiveParts.MeshOf(renderer.Shape), detail), world, color, key, isSolid);
            return;
        }
        var toWorld = PrimitiveParts.ScaledAndMoved(Vector3.One, renderer.Offset, localToWorld);
        if (PrimitiveParts.Capsule(renderer.Size, toWorld, out var tube, out var top, out var bottom))
            Add(buffers, Slot(MeshKind.Tube, detail), tube, color, key, isSolid);
        Add(buffers, Slot(MeshKind.Dome, detail), top, color, key, isSolid);
        Add(buffers, Slot(MeshKind.Dome, detail), bottom, color, key, isSolid);
    }

    private void Add(InstanceBuffer[] buffers, int slot, in Matrix4x4 world, GameColor color, float key, bool isSolid)
    {
        buffers[slot].Add(GlSpace.Instance(world, color), key);
        if (!isSolid || silhouetteColor is not { } shown)
            return;
        silhouette[slot].Add(GlSpace.Instance(world, shown));
        silhouetted[slot].Add(GlSpace.Instance(world, color));
    }

    private void AddShadow(BlobShadow blob)
    {
        if (!blob.TryGetFootprint(out var center, out var radius, out var opacity))
            return;
        center.Y += ShadowLift;
        if (!view.Frustum.Intersects(center, radius))
        {
            Culled++;
            return;
        }
        Shadows.Add(new Quad(GlSpace.Point(center), new Vector3(radius, 0, 0), new Vector3(0, 0, -radius),
            Vector2.Zero, ShadowTint.WithAlpha(opacity)));
    }

    private void AddParticles(ParticleEffect effect)
    {
        var live = effect.Particles;
        if (live.IsEmpty)
            return;
        var local = !effect.SimulatesInWorld;
        var toWorld = local ? effect.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var picture = new Vector2((float)BillboardPicture.SoftDot, 1f);
        foreach (ref readonly var particle in live)
        {
            var size = particle.Size;
            if (size <= 0f || particle.Color.A <= 0f)
                continue;
            var position = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
            if (!view.Frustum.Intersects(position, size * 0.5f))
            {
                Culled++;
                continue;
            }
            var half = size * 0.5f;
            Particles.Add(new Quad(GlSpace.Point(position), view.GlRight * half, view.GlUp * half, picture, particle.Color));
        }
    }

    private void AddSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        var material = renderer.Material;
        var hasArc = material.HasInt(ArcProperty);
        if (sprite is null && !hasArc)
            return;
        // The arc's value is the degrees still to go: the disc fills as it counts down to 0.
        var arc = hasArc ? Math.Clamp((360f - material.GetInt(ArcProperty)) / 360f, 0f, 1f) : 1f;
        var tint = sprite is null ? material.Color : PrimitiveParts.Multiply(sprite.Color, material.Color);
        var color = PrimitiveParts.Shade(tint, material.Grayscale);
        if (arc <= 0f || color.A <= 0f)
            return;
        var scale = renderer.Transform.LossyScale;
        var size = new Vector2(renderer.Size.X * MathF.Abs(scale.X), renderer.Size.Y * MathF.Abs(scale.Y));
        if (size.X <= 0f || size.Y <= 0f)
            return;
        var center = renderer.Transform.Position;
        if (!view.Frustum.Intersects(center, size.Length() * 0.5f))
        {
            Culled++;
            return;
        }
        // A progress arc is part of a disc, whatever the sprite's shape.
        var picture = hasArc || sprite is null ? BillboardPicture.Circle : (BillboardPicture)sprite.Shape;
        Sprites.Add(new Quad(GlSpace.Point(center), view.GlRight * (size.X * 0.5f), view.GlUp * (size.Y * 0.5f),
            new Vector2((float)picture, arc), color), -Vector3.DistanceSquared(center, view.Eye));
        if (sprite is not null && sprite.Glyph.Length > 0)
            glyphs.Add(new GlyphEntry(sprite.Glyph, center, size.Y, color.A));
    }
}
