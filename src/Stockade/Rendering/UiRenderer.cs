using Raylib_cs;
using Stockade.Engine.UI;
using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Rendering;

/// <summary>Draws the user interface: screen text laid out from a 1280 × 720 reference, scaled to the window.</summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>The screen layout is authored for this size and scaled to the window.</summary>
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly List<TextLabel> labels = [];

    public void Draw(Scene scene, Camera? camera)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        labels.Clear();
        scene.FindAll(labels);
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0)
                continue;
            var size = (int)MathF.Round(label.FontSize * scale);
            var textWidth = Raylib.MeasureText(label.Text, size);
            var (x, y) = Place(label.Anchor, width, height, textWidth, size);
            x += (int)(label.Offset.X * scale);
            y += (int)(label.Offset.Y * scale);
            Raylib.DrawText(label.Text, x + 1, y + 1, size, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawText(label.Text, x, y, size, RaylibConvert.ToRaylib(label.Color));
        }
    }

    public void Dispose()
    {
    }

    private static (int X, int Y) Place(ScreenAnchor anchor, int width, int height, int textWidth, int textHeight)
    {
        var x = anchor switch
        {
            ScreenAnchor.TopLeft or ScreenAnchor.Left or ScreenAnchor.BottomLeft => 0,
            ScreenAnchor.Top or ScreenAnchor.Center or ScreenAnchor.Bottom => (width - textWidth) / 2,
            _ => width - textWidth,
        };
        var y = anchor switch
        {
            ScreenAnchor.TopLeft or ScreenAnchor.Top or ScreenAnchor.TopRight => 0,
            ScreenAnchor.Left or ScreenAnchor.Center or ScreenAnchor.Right => (height - textHeight) / 2,
            _ => height - textHeight,
        };
        return (x, y);
    }
}
