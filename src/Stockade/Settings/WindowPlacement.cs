namespace Stockade.Settings;

/// <summary>
/// The window's size in pixels and, once it has been shown, where its top-left corner was on the
/// desktop (null lets the system place it). Kept for the window as it was last seen not in
/// fullscreen, so that leaving fullscreen and the next start find it there.
/// </summary>
internal readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null)
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxSide = 16384;

    public static readonly WindowPlacement Default = new(1280, 720);
}
