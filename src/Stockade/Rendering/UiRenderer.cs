using Raylib_cs;
using Stockade.Engine.Rendering;
using Stockade.Engine.UI;
using Camera = Stockade.Engine.Rendering.Camera;
using GameColor = Stockade.Engine.Mathematics.Color;
using Image = Stockade.Engine.UI.Image;
using Material = Stockade.Engine.Rendering.Material;
using RaylibColor = Raylib_cs.Color;

namespace Stockade.Rendering;

/// <summary>
/// Draws the user interface: world canvases where their objects appear (under everything else),
/// then screen canvases in their sort order. Within a canvas, shapes go first and text last, so
/// that raylib's batch is not broken at every label; the focused control's outline goes between
/// them, over every shape of its canvas.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly RaylibColor TextShadow = new(0, 0, 0, 170);

    private readonly List<Canvas> worldCanvases = [];
    private readonly List<LaidOutElement> elements = [];
    private readonly UiFont font = UiFont.Load();
    private readonly Comparison<Canvas> fartherFirst;
    private Vector3 eyePosition;
    private Button? focused;
    private float screenScale;

    public UiRenderer() => fartherFirst = CompareDistance;

    /// <summary>Draws the canvases the scene's interface lists; nothing else of the scene is visited.</summary>
    public void Draw(Scene scene, Camera? camera)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var ui = scene.UI;
        focused = ui.Focused is { IsActiveAndEnabled: true } button ? button : null;
        // The size the player chose, as the interface's input lays it out for hit-testing.
        var interfaceScale = scene.Engine.Input.InterfaceScale;
        screenScale = UILayout.ScreenScale(window, interfaceScale);
        if (camera is not null)
        {
            var view = WorldRenderer.View(camera);
            var eye = camera.Transform;
            // Far world canvases first, so that nearer ones are drawn over them.
            eyePosition = eye.Position;
            worldCanvases.Clear();
            for (var i = 0; i < ui.WorldCanvases.Count; i++)
                worldCanvases.Add(ui.WorldCanvases[i]);
            worldCanvases.Sort(fartherFirst);
            foreach (var canvas in worldCanvases)
            {
                var position = canvas.Transform.Position;
                if (Vector3.Dot(position - eye.Position, eye.Forward) <= camera.NearClip)
                    continue;
                var point = Raylib.GetWorldToScreenEx(GlSpace.Point(position), view, (int)window.X, (int)window.Y);
                if (point.X < -window.X || point.X > 2 * window.X || point.Y < -window.Y || point.Y > 2 * window.Y)
                    continue;
                elements.Clear();
                UILayout.LayOutWorld(canvas, point, window, elements, interfaceScale);
                DrawElements();
            }
        }
        for (var i = 0; i < ui.ScreenCanvases.Count; i++)
        {
            elements.Clear();
            UILayout.LayOutScreen(ui.ScreenCanvases[i], window, elements, interfaceScale);
            DrawElements();
        }
        DrawJoystick(scene, screenScale);
    }

    /// <summary>The interface's font, for the host's own overlays.</summary>
    public UiFont Font => font;

    public void Dispose() => font.Dispose();

    private int CompareDistance(Canvas a, Canvas b) =>
        Vector3.DistanceSquared(b.Transform.Position, eyePosition).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eyePosition));

    private void DrawElements()
    {
        foreach (var element in elements)
        {
            var o = element.Object;
            if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
                DrawImage(image, element.Rect);
            if (o.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider)
                DrawSlider(slider, element.Rect);
        }
        if (focused is not null)
        {
            foreach (var element in elements)
            {
                if (element.Object == focused.SceneObject)
                    FocusOutline.Draw(ToRaylib(element.Rect), screenScale);
            }
        }
        foreach (var element in elements)
        {
            if (element.Object.GetComponent<Image>() is { IsActiveAndEnabled: true, Sprite.Glyph.Length: > 0 } icon)
                DrawGlyph(icon, element.Rect);
            if (element.Object.GetComponent<TextLabel>() is { IsActiveAndEnabled: true, Text.Length: > 0 } label)
                DrawLabel(label, element.Rect, element.Scale.Y);
        }
    }

    private static void DrawImage(Image image, RectF rect)
    {
        var tint = Tint(image.Color, image.Material);
        if (image.Sprite is not { } sprite)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), tint);
            return;
        }
        var size = MathF.Min(rect.Width, rect.Height);
        var center = rect.Center;
        var color = Multiply(Tint(sprite.Color, image.Material), tint);
        var radius = size / 2f;
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawCircleV(center, radius, color);
                break;
            case SpriteShape.Square:
                Raylib.DrawRectangleRec(new Rectangle(center.X - radius * 0.85f, center.Y - radius * 0.85f, size * 0.85f, size * 0.85f), color);
                break;
            case SpriteShape.Diamond:
                Raylib.DrawPoly(center, 4, radius, 0, color);
                break;
            case SpriteShape.Triangle:
                Raylib.DrawPoly(center + new Vector2(0, radius * 0.15f), 3, radius, -90, color);
                break;
            default:
                Raylib.DrawPoly(center, 6, radius, 0, color);
                break;
        }
    }

    private static void DrawSlider(Slider slider, RectF rect)
    {
        Raylib.DrawRectangleRec(ToRaylib(rect), RaylibConvert.ToRaylib(slider.BackgroundColor));
        var fill = Math.Clamp(slider.Value, 0f, 1f);
        if (fill <= 0f)
            return;
        var inset = MathF.Min(2f, MathF.Min(rect.Width, rect.Height) / 6f);
        var inner = new Rectangle(rect.X + inset, rect.Y + inset, (rect.Width - 2 * inset) * fill, rect.Height - 2 * inset);
        Raylib.DrawRectangleRec(inner, RaylibConvert.ToRaylib(slider.FillColor));
    }

    /// <summary>A sprite's letter, centred on its shape.</summary>
    private void DrawGlyph(Image image, RectF rect)
    {
        var glyph = image.Sprite!.Glyph;
        var size = MathF.Min(rect.Width, rect.Height) * 0.6f;
        var measured = Raylib.MeasureTextEx(font.Font, glyph, size, font.Spacing);
        var color = Tint(new GameColor(1, 1, 1, image.Color.A), image.Material);
        Raylib.DrawTextEx(font.Font, glyph, rect.Center - measured / 2, size, font.Spacing, color);
    }

    private void DrawLabel(TextLabel label, RectF rect, float scale)
    {
        var size = MathF.Max(label.FontSize * scale, 1f);
        var measured = Raylib.MeasureTextEx(font.Font, label.Text, size, font.Spacing);
        var fraction = Alignment(label.Alignment);
        var position = new Vector2(
            rect.X + (rect.Width - measured.X) * fraction.X,
            rect.Y + (rect.Height - measured.Y) * fraction.Y);
        var color = RaylibConvert.ToRaylib(label.Color);
        if (label.Shadow)
        {
            var offset = MathF.Max(1f, size / 24f);
            Raylib.DrawTextEx(font.Font, label.Text, position + new Vector2(offset), size, font.Spacing,
                TextShadow with { A = (byte)(TextShadow.A * color.A / 255) });
        }
        Raylib.DrawTextEx(font.Font, label.Text, position, size, font.Spacing, color);
    }

    /// <summary>The joystick's base and knob, where the press that holds it began.</summary>
    private static void DrawJoystick(Scene scene, float scale)
    {
        if (scene.UI.Joystick is not { IsHeld: true } joystick)
            return;
        Raylib.DrawCircleV(joystick.Origin * scale, joystick.Radius * scale, new RaylibColor(255, 255, 255, 60));
        Raylib.DrawCircleLinesV(joystick.Origin * scale, joystick.Radius * scale, new RaylibColor(255, 255, 255, 140));
        Raylib.DrawCircleV(joystick.Knob * scale, joystick.Radius * 0.45f * scale, new RaylibColor(255, 255, 255, 170));
    }

    private static Vector2 Alignment(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => new Vector2(0, 0),
        TextAlignment.Top => new Vector2(0.5f, 0),
        TextAlignment.TopRight => new Vector2(1, 0),
        TextAlignment.Left => new Vector2(0, 0.5f),
        TextAlignment.Center => new Vector2(0.5f, 0.5f),
        TextAlignment.Right => new Vector2(1, 0.5f),
        TextAlignment.BottomLeft => new Vector2(0, 1),
        TextAlignment.Bottom => new Vector2(0.5f, 1),
        _ => new Vector2(1, 1),
    };

    /// <summary>A colour as a material draws it: a grayscale material keeps only its brightness.</summary>
    private static RaylibColor Tint(GameColor color, Material? material)
    {
        if (material is null)
            return RaylibConvert.ToRaylib(color);
        var tinted = new GameColor(color.R * material.Color.R, color.G * material.Color.G, color.B * material.Color.B,
            color.A * material.Color.A);
        if (material.Grayscale)
        {
            var luminance = 0.3f * tinted.R + 0.59f * tinted.G + 0.11f * tinted.B;
            tinted = new GameColor(luminance, luminance, luminance, tinted.A);
        }
        return RaylibConvert.ToRaylib(tinted);
    }

    private static RaylibColor Multiply(RaylibColor a, RaylibColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static Rectangle ToRaylib(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
