/*
 * Scales float colour channels to bytes, rounding to nearest and clamping, so 0.5 becomes 128 and
 * anything above 1 stays at 255.
 */
using RaylibColor = Raylib_cs.Color;
using GameColor = Stockade.Engine.Mathematics.Color;

namespace Stockade.Rendering;

/// <summary>Conversions between the game's values and raylib's.</summary>
internal static class RaylibConvert
{
    public static RaylibColor ToRaylib(GameColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
