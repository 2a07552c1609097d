using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.UI;

/// <summary>A bar filled from left to right by <see cref="Value"/> (0 to 1), such as a hit-point bar.</summary>
public sealed class Slider : Component
{
    [Authored, Range(0, 1)] private float value = 1f;
    [Authored] private Color fillColor = new(0.35f, 0.85f, 0.3f);
    [Authored] private Color backgroundColor = new(0.1f, 0.1f, 0.1f, 0.75f);

    /// <summary>How full the bar is; values outside 0..1 show as empty or full.</summary>
    public float Value
    {
        get => value;
        set => this.value = value;
    }

    public Color FillColor
    {
        get => fillColor;
        set => fillColor = value;
    }

    public Color BackgroundColor => backgroundColor;
}
