using System.Numerics;
using Stockade.Engine;
using Stockade.Engine.Content;
using Stockade.Engine.Effects;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;
using Stockade.Engine.UI;

namespace Stockade.Bench.Rendering;

/// <summary>
/// The scenes the rendering benchmark draws, built in code: a grid of mixed primitives on a ground
/// plane, seen from straight above by a camera high enough that all of it is in view.
/// </summary>
public static class RenderScenes
{
    /// <summary>The shapes a grid cycles through (a plane is the ground's).</summary>
    private static readonly PrimitiveShape[] Mix =
        [PrimitiveShape.Box, PrimitiveShape.Cylinder, PrimitiveShape.Sphere, PrimitiveShape.Cone, PrimitiveShape.Capsule];

    private static readonly Color[] Palette =
    [
        new(0.85f, 0.78f, 0.64f), new(0.7f, 0.27f, 0.18f), new(0.18f, 0.56f, 0.23f), new(0.49f, 0.5f, 0.52f),
        new(0.18f, 0.44f, 0.84f), new(0.63f, 0.39f, 0.18f), new(0.9f, 0.8f, 0.3f),
    ];

    private static readonly SpriteShape[] Shapes = Enum.GetValues<SpriteShape>();

    /// <summary>
    /// <paramref name="count"/> primitives on a grid <paramref name="spacing"/> apart, a fifth of
    /// them turning every frame; optionally each with a blob shadow, and <paramref name="labels"/>
    /// of them, spread evenly, with a text label hanging over it.
    /// </summary>
    public static Scene Primitives(GameEngine engine, int count, float spacing, bool shadows, int labels)
    {
        var scene = engine.LoadEmptyScene("Primitives");
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        var rows = (int)MathF.Ceiling(count / (float)columns);
        var width = columns * spacing;
        var depth = rows * spacing;
        AddCamera(scene, width, depth);
        AddGround(scene, width + 4, depth + 4);
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var o = scene.CreateObject($"Thing {i}");
            o.Transform.Position = new Vector3((column - (columns - 1) / 2f) * spacing, 0, (row - (rows - 1) / 2f) * spacing);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            var shape = Mix[i % Mix.Length];
            var size = shape == PrimitiveShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.7f, 0.8f, 0.6f);
            var model = scene.CreateObject("Model", o.Transform);
            model.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
            var renderer = model.AddComponent<PrimitiveRenderer>().Set("shape", shape).Set("size", size);
            renderer.Material.Color = Palette[i % Palette.Length];
            if (shadows)
                o.AddComponent<BlobShadow>().Set("radius", 0.55f).Set("opacity", 0.45f);
            if (i % 5 == 0)
                o.AddComponent<Turner>();
            if (labels > 0 && i % (count / labels) == 0 && i / (count / labels) < labels)
                AddLabel(scene, o.Transform, $"{i % 50} / 50");
        }
        return scene;
    }

    /// <summary>
    /// World sprites of every shape (some of them progress arcs, some with a glyph) over a field of
    /// boxes, and looping particle effects: the camera-facing part of the world.
    /// </summary>
    public static Scene Effects(GameEngine engine, int sprites, int effects)
    {
        var scene = engine.LoadEmptyScene("Effects");
        const float spacing = 2f;
        var columns = (int)MathF.Ceiling(MathF.Sqrt(sprites * 2f));
        var rows = (int)MathF.Ceiling(sprites / (float)columns);
        AddCamera(scene, columns * spacing, rows * spacing);
        AddGround(scene, columns * spacing + 4, rows * spacing + 4);
        for (var i = 0; i < sprites; i++)
        {
            var o = scene.CreateObject($"Sprite {i}");
            o.Transform.Position = new Vector3((i % columns - (columns - 1) / 2f) * spacing, 1f, (i / columns - (rows - 1) / 2f) * spacing);
            var sprite = new Sprite { Shape = Shapes[i % Shapes.Length], Color = Palette[i % Palette.Length], Glyph = i % 3 == 0 ? "W" : "" };
            var renderer = o.AddComponent<SpriteRenderer>().Set("size", new Vector2(1.4f, 1.4f));
            renderer.Sprite = sprite;
            if (i % 4 == 1)
                renderer.Material.SetInt("_Arc2", i * 37 % 360);
        }
        for (var i = 0; i < effects; i++)
        {
            var o = scene.CreateObject($"Effect {i}");
            o.Transform.Position = new Vector3((i % 10 - 4.5f) * columns * spacing / 10f, 0.5f, (i / 10 - 0.5f) * rows * spacing / 4f);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            o.AddComponent<ParticleEffect>()
                .Set("looping", true).Set("rate", 60f).Set("lifetime", 1.6f).Set("speed", 4f).Set("size", 0.45f)
                .Set("gravity", 3f).Set("shape", EmissionShape.Cone).Set("angle", 20f).Set("capacity", 120)
                .Set("color", new Color(1f, 0.6f, 0.15f)).Set("simulateInWorld", i % 2 == 0);
        }
        return scene;
    }

    /// <summary>A camera straight above the middle, high enough for a <paramref name="width"/> × <paramref name="depth"/> field.</summary>
    private static void AddCamera(Scene scene, float width, float depth)
    {
        const float fieldOfView = 40f;
        var tan = MathF.Tan(float.DegreesToRadians(fieldOfView / 2));
        var height = MathF.Max(depth / 2 / tan, width / 2 / (tan * 16f / 9f)) * 1.05f + 1f;
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, height, 0);
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        camera.AddComponent<Camera>().Set("fieldOfView", fieldOfView).Set("farClip", height * 2);
    }

    private static void AddGround(Scene scene, float width, float depth)
    {
        var ground = scene.CreateObject("Ground");
        var renderer = ground.AddComponent<PrimitiveRenderer>().Set("shape", PrimitiveShape.Plane).Set("size", new Vector3(width, 1, depth));
        renderer.Material.Color = new Color(0.5f, 0.75f, 0.35f);
    }

    /// <summary>A world canvas over the object with one line of text, as counters over buildings are.</summary>
    private static void AddLabel(Scene scene, Transform over, string text)
    {
        var canvas = scene.CreateObject("Label", over);
        canvas.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        canvas.AddComponent<Canvas>().Set("mode", CanvasMode.World).Set("size", new Vector2(80, 22));
        var line = scene.CreateObject("Text", canvas.Transform);
        line.AddComponent<TextLabel>().Set("text", text).Set("fontSize", 18f);
    }

    /// <summary>Turns its object about the vertical, so that a share of the scene moves every frame.</summary>
    private sealed class Turner : TickedObject
    {
        protected override void Tick() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.DeltaTime * 1.5f);
    }
}
