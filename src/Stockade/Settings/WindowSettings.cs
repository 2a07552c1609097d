using Raylib_cs;
using Stockade.Engine.Services;

namespace Stockade.Settings;

/// <summary>
/// Where the settings reach the window and the sound: opened at the size and place last kept,
/// fullscreen (borderless, over the whole screen) when set, the frame-rate counter, and the
/// volumes; from then on each change of the settings is applied as it is made, and the window's
/// size and place are kept as it goes, for the next start.
/// </summary>
internal sealed class WindowSettings
{
    private readonly SettingsStore store;
    private readonly Platform platform;
    private readonly Action<float, float, float> applyVolumes;
    private WindowPlacement seen;

    /// <param name="applyVolumes">Hands the master, the effects and the music volume, 0 to 1 each, to the sound.</param>
    private WindowSettings(SettingsStore store, Platform platform, Action<float, float, float> applyVolumes)
    {
        this.store = store;
        this.platform = platform;
        this.applyVolumes = applyVolumes;
        seen = store.Current.Window;
    }

    /// <summary>Opens the window as the settings keep it: the size (within the screen), the place (when it is on a screen).</summary>
    public static void OpenWindow(GameSettings settings, string title)
    {
        var window = settings.Window;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(window.Width, window.Height, title);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var monitor = Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screenWidth > 0 && screenHeight > 0 && (window.Width > screenWidth || window.Height > screenHeight))
        {
            Raylib.SetWindowSize(Math.Max(WindowPlacement.MinWidth, Math.Min(window.Width, screenWidth)),
                Math.Max(WindowPlacement.MinHeight, Math.Min(window.Height, screenHeight)));
        }
        if (window is { X: { } x, Y: { } y } && OnAScreen(x, y, window.Width))
            Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Applies the settings to the window just opened and follows every change from now on.</summary>
    public static WindowSettings Follow(SettingsStore store, Platform platform, Action<float, float, float> applyVolumes)
    {
        var applied = new WindowSettings(store, platform, applyVolumes);
        applied.Apply(store.Current);
        store.Changed += applied.Apply;
        return applied;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The fullscreen key: the same as the settings' switch.</summary>
    public void ToggleFullscreen() => store.Change(store.Current with { Fullscreen = !IsFullscreen });

    /// <summary>Notes the window's size and place while it is a plain window (each frame).</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized())
            return;
        var position = Raylib.GetWindowPosition();
        seen = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y);
    }

    /// <summary>Keeps the window's last size and place in the settings (when the game ends).</summary>
    public void Remember()
    {
        store.Changed -= Apply;
        store.Change(store.Current with { Window = seen });
    }

    private void Apply(GameSettings settings)
    {
        if (settings.Fullscreen != IsFullscreen)
            Raylib.ToggleBorderlessWindowed();
        platform.Display.ShowFrameRate = settings.ShowFrameRate;
        applyVolumes(settings.MasterVolume, settings.EffectsVolume, settings.MusicVolume);
    }

    /// <summary>Whether a good part of the window (its title bar, at least) would be on one of the screens.</summary>
    private static bool OnAScreen(int x, int y, int width)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var (left, top) = ((int)origin.X, (int)origin.Y);
            var (right, bottom) = (left + Raylib.GetMonitorWidth(i), top + Raylib.GetMonitorHeight(i));
            var overlapX = Math.Min(x + width, right) - Math.Max(x, left);
            if (overlapX >= Math.Min(100, width) && y >= top && y + 40 <= bottom)
                return true;
        }
        return false;
    }
}
