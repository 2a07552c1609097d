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
/// then screen canvases in their sort order. World canvases give way to each other and to the
/// screen's interface (<see cref="LabelLayout"/>): one that would cover another is stacked beside
/// it, and none is drawn over a panel. Within a canvas, shapes go first and text last, so that
/// raylib's batch is not broken at every label; the focused control's outline goes between them,
/// over every shape of its canvas.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly RaylibColor TextShadow = new(0, 0, 0, 170);

    /// <summary>Screen boxes both wider and taller than this share of the window are backdrops (a shade, a card), which world labels may lie under; a long bar is not one.</summary>
    private const float BackdropShare = 0.5f;

    private readonly List<Canvas> worldCanvases = [];
    private readonly List<List<LaidOutElement>> screenElements = [];
    private readonly List<List<LaidOutElement>> worldElements = [];
    private readonly List<LabelLayout.Label> labels = [];
    private readonly List<LabelLayout.Placement> placements = [];
    private readonly List<RectF> taken = [];
    private readonly LabelLayout labelLayout = new();
    private float alpha = 1f;
    private Vector2 pointer;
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
        pointer = Raylib.GetMousePosition();
        var ui = scene.UI;
        focused = ui.Focused is { IsActiveAndEnabled: true } button ? button : null;
        // The size the player chose, as the interface's input lays it out for hit-testing.
        var interfaceScale = scene.Engine.Input.InterfaceScale;
        screenScale = UILayout.ScreenScale(window, interfaceScale);
        // The screen's interface is laid out first: the world's labels keep off it.
        taken.Clear();
        for (var i = 0; i < ui.ScreenCanvases.Count; i++)
        {
            var laidOut = Rent(screenElements, i);
            UILayout.LayOutScreen(ui.ScreenCanvases[i], window, laidOut, interfaceScale);
            AddTaken(laidOut, window);
        }
        if (camera is not null)
            DrawWorldCanvases(ui, camera, window, interfaceScale);
        for (var i = 0; i < ui.ScreenCanvases.Count; i++)
            DrawElements(screenElements[i]);
        DrawJoystick(scene, screenScale);
    }

    /// <summary>
    /// The world's canvases, each where its object appears on the screen, given way among each other
    /// and around the interface (the nearer first keeps its place), drawn far ones first.
    /// </summary>
    private void DrawWorldCanvases(UISystem ui, Camera camera, Vector2 window, float interfaceScale)
    {
        var view = WorldRenderer.View(camera);
        var eye = camera.Transform;
        eyePosition = eye.Position;
        worldCanvases.Clear();
        for (var i = 0; i < ui.WorldCanvases.Count; i++)
            worldCanvases.Add(ui.WorldCanvases[i]);
        worldCanvases.Sort(fartherFirst);
        labels.Clear();
        var shown = 0;
        foreach (var canvas in worldCanvases)
        {
            var position = canvas.Transform.Position;
            if (Vector3.Dot(position - eye.Position, eye.Forward) <= camera.NearClip)
                continue;
            var point = Raylib.GetWorldToScreenEx(GlSpace.Point(position), view, (int)window.X, (int)window.Y);
            if (point.X < -window.X || point.X > 2 * window.X || point.Y < -window.Y || point.Y > 2 * window.Y)
                continue;
            var laidOut = Rent(worldElements, shown++);
            UILayout.LayOutWorld(canvas, point, window, laidOut, interfaceScale);
            labels.Add(new LabelLayout.Label(Box(laidOut), -Vector3.DistanceSquared(position, eyePosition)));
        }
        labelLayout.Place(labels, taken, placements);
        for (var i = 0; i < shown; i++)
        {
            var placement = placements[i];
            if (placement.Alpha <= 0f)
                continue;
            var laidOut = worldElements[i];
            if (placement.Offset != Vector2.Zero)
            {
                for (var e = 0; e < laidOut.Count; e++)
                    laidOut[e] = laidOut[e] with { Rect = laidOut[e].Rect with { X = laidOut[e].Rect.X + placement.Offset.X, Y = laidOut[e].Rect.Y + placement.Offset.Y } };
            }
            alpha = placement.Alpha;
            DrawElements(laidOut);
            alpha = 1f;
        }
    }

    /// <summary>The <paramref name="index"/>th of the lists kept for laying out, emptied.</summary>
    private static List<LaidOutElement> Rent(List<List<LaidOutElement>> lists, int index)
    {
        while (lists.Count <= index)
            lists.Add([]);
        lists[index].Clear();
        return lists[index];
    }

    /// <summary>The box of what a canvas shows on the screen: its pictures and its words.</summary>
    private static RectF Box(List<LaidOutElement> laidOut)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var element in laidOut)
        {
            if (!Shows(element))
                continue;
            min = Vector2.Min(min, element.Rect.Min);
            max = Vector2.Max(max, element.Rect.Max);
        }
        return min.X > max.X ? default : RectF.FromMinMax(min, max);
    }

    /// <summary>The screen's boxes the world keeps off: what shows, but for backdrops covering the window's half both ways.</summary>
    private void AddTaken(List<LaidOutElement> laidOut, Vector2 window)
    {
        foreach (var element in laidOut)
        {
            if (Shows(element) && (element.Rect.Width < window.X * BackdropShare || element.Rect.Height < window.Y * BackdropShare))
                taken.Add(element.Rect);
        }
    }

    private static bool Shows(LaidOutElement element) =>
        element.Object.GetComponent<Image>() is { IsActiveAndEnabled: true, Color.A: > 0.05f } ||
        element.Object.GetComponent<TextLabel>() is { IsActiveAndEnabled: true, Text.Length: > 0 } ||
        element.Object.GetComponent<Slider>() is { IsActiveAndEnabled: true };

    /// <summary>The interface's font, for the host's own overlays.</summary>
    public UiFont Font => font;

    public void Dispose() => font.Dispose();

    private int CompareDistance(Canvas a, Canvas b) =>
        Vector3.DistanceSquared(b.Transform.Position, eyePosition).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eyePosition));

    private void DrawElements(List<LaidOutElement> elements)
    {
        foreach (var element in elements)
        {
            var o = element.Object;
            if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
                DrawImage(image, element.Rect, IsUnderPointer(o, element.Rect));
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

    /// <summary>A control that can be clicked, under the mouse: it lights up, and darkens while pressed.</summary>
    private bool IsUnderPointer(SceneObject o, RectF rect) =>
        rect.Contains(pointer) && o.GetComponent<Button>() is { CanBeClicked: true };

    private void DrawImage(Image image, RectF rect, bool underPointer = false)
    {
        var tint = Faded(Tint(image.Color, image.Material));
        if (underPointer)
            tint = Raylib.IsMouseButtonDown(MouseButton.Left) ? Scale(tint, 0.8f) : Lighten(tint, 0.25f);
        if (image.Sprite is not { } sprite)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), tint);
            return;
        }
        var size = MathF.Min(rect.Width, rect.Height);
        var center = rect.Center;
        var color = Multiply(Tint(sprite.Color, image.Material), tint);
        var radius = size / 2f;
        // A shape turned about the screen's depth (its object's turn about Z) is drawn turned, clockwise.
        var turn = Turn(image.Transform.LocalRotation);
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawCircleV(center, radius, color);
                break;
            case SpriteShape.Square when turn == 0f:
                Raylib.DrawRectangleRec(new Rectangle(center.X - radius * 0.85f, center.Y - radius * 0.85f, size * 0.85f, size * 0.85f), color);
                break;
            case SpriteShape.Square:
                Raylib.DrawPoly(center, 4, radius * 0.85f * MathF.Sqrt(2f), 45 + turn, color);
                break;
            case SpriteShape.Diamond:
                Raylib.DrawPoly(center, 4, radius, turn, color);
                break;
            case SpriteShape.Triangle when turn == 0f:
                // Pointing up, its middle a little low so that it looks centred.
                Raylib.DrawPoly(center + new Vector2(0, radius * 0.15f), 3, radius, -90, color);
                break;
            case SpriteShape.Triangle:
                DrawPointer(center, radius, turn, color);
                break;
            default:
                Raylib.DrawPoly(center, 6, radius, turn, color);
                break;
        }
    }

    /// <summary>
    /// A turned triangle is an arrowhead, longer than it is wide, so that it reads which way it
    /// points (an even one looks the same three ways).
    /// </summary>
    private static void DrawPointer(Vector2 center, float radius, float turn, RaylibColor color)
    {
        var radians = turn * MathF.PI / 180f;
        var ahead = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        // A dark rim first, so that it reads on any ground.
        FillPointer(center, ahead, radius * 1.15f, new RaylibColor((byte)16, (byte)24, (byte)32, color.A));
        FillPointer(center, ahead, radius, color);
    }

    private static void FillPointer(Vector2 center, Vector2 ahead, float radius, RaylibColor color)
    {
        var side = new Vector2(-ahead.Y, ahead.X);
        var tip = center + ahead * radius;
        var left = center - ahead * (radius * 0.7f) + side * (radius * 0.5f);
        var right = center - ahead * (radius * 0.7f) - side * (radius * 0.5f);
        // raylib fills a triangle whose corners go anticlockwise on the screen.
        var cross = (left.X - tip.X) * (right.Y - tip.Y) - (left.Y - tip.Y) * (right.X - tip.X);
        if (cross > 0)
            Raylib.DrawTriangle(tip, right, left, color);
        else
            Raylib.DrawTriangle(tip, left, right, color);
    }

    /// <summary>The turn of a rotation about Z, in degrees.</summary>
    private static float Turn(Quaternion rotation)
    {
        if (rotation.Z == 0f)
            return 0f;
        return 2f * MathF.Atan2(rotation.Z, rotation.W) * 180f / MathF.PI;
    }

    private void DrawSlider(Slider slider, RectF rect)
    {
        Raylib.DrawRectangleRec(ToRaylib(rect), Faded(RaylibConvert.ToRaylib(slider.BackgroundColor)));
        var fill = Math.Clamp(slider.Value, 0f, 1f);
        if (fill <= 0f)
            return;
        var inset = MathF.Min(2f, MathF.Min(rect.Width, rect.Height) / 6f);
        var inner = new Rectangle(rect.X + inset, rect.Y + inset, (rect.Width - 2 * inset) * fill, rect.Height - 2 * inset);
        Raylib.DrawRectangleRec(inner, Faded(RaylibConvert.ToRaylib(slider.FillColor)));
    }

    /// <summary>A sprite's letter, centred on its shape.</summary>
    private void DrawGlyph(Image image, RectF rect)
    {
        var glyph = image.Sprite!.Glyph;
        var size = MathF.Min(rect.Width, rect.Height) * 0.6f;
        var measured = Raylib.MeasureTextEx(font.Font, glyph, size, font.Spacing);
        var color = Faded(Tint(new GameColor(1, 1, 1, image.Color.A), image.Material));
        OutlinedText.Draw(font, glyph, rect.Center - measured / 2, size, color);
    }

    private void DrawLabel(TextLabel label, RectF rect, float scale)
    {
        var size = MathF.Max(label.FontSize * scale, 1f);
        var measured = Raylib.MeasureTextEx(font.Font, label.Text, size, font.Spacing);
        var fraction = Alignment(label.Alignment);
        var position = new Vector2(
            rect.X + (rect.Width - measured.X) * fraction.X,
            rect.Y + (rect.Height - measured.Y) * fraction.Y);
        var color = Faded(RaylibConvert.ToRaylib(label.Color));
        if (label.Shadow)
        {
            var offset = MathF.Max(1f, size / 24f);
            Raylib.DrawTextEx(font.Font, label.Text, position + new Vector2(offset), size, font.Spacing,
                TextShadow with { A = (byte)(TextShadow.A * color.A / 255) });
        }
        OutlinedText.Draw(font, label.Text, position, size, color);
    }

    /// <summary><paramref name="color"/> as faint as the canvas being drawn is.</summary>
    private RaylibColor Faded(RaylibColor color) => alpha >= 1f ? color : color with { A = (byte)(color.A * alpha) };

    /// <summary>The joystick's base and knob, where the press that holds it began.</summary>
    private static void DrawJoystick(Scene scene, float scale)
    {
        if (scene.UI.Joystick is not { IsHeld: true } joystick)
            return;
        Raylib.DrawCircleV(joystick.Origin * scale, joystick.Radius * scale, new RaylibColor(255, 255, 255, 60));
        Raylib.DrawCircleLinesV(joystick.Origin * scale, joystick.Radius * scale, new RaylibColor(255, 255, 255, 140));
        Raylib.DrawCircleV(joystick.Knob * scale, joystick.Radius * 0.45f * scale, new RaylibColor(255, 255, 255, 170));
    }

    /// <summary>
    /// Share of the spare width and height left before the text; the last arm also takes any value
    /// not listed.
    /// </summary>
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
            // The weights add up to 1, so white stays white; pure green gives 0.59, byte 150.
            // Alpha is untouched.
            var luminance = 0.3f * tinted.R + 0.59f * tinted.G + 0.11f * tinted.B;
            tinted = new GameColor(luminance, luminance, luminance, tinted.A);
        }
        return RaylibConvert.ToRaylib(tinted);
    }

    private static RaylibColor Scale(RaylibColor c, float by) => new((byte)(c.R * by), (byte)(c.G * by), (byte)(c.B * by), c.A);

    /// <summary>A colour a share of the way to white.</summary>
    private static RaylibColor Lighten(RaylibColor c, float by) =>
        new((byte)(c.R + (255 - c.R) * by), (byte)(c.G + (255 - c.G) * by), (byte)(c.B + (255 - c.B) * by), c.A);

    /// <summary>
    /// Bytes widen to int before multiplying, so nothing overflows; dividing by 255 keeps 255
    /// neutral and truncates, as 128 by 128 gives 64.
    /// </summary>
    private static RaylibColor Multiply(RaylibColor a, RaylibColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static Rectangle ToRaylib(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
