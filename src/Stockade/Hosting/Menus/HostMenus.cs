using Stockade.Controls;
using Stockade.Game.Speed;
using Stockade.Settings;

namespace Stockade.Hosting.Menus;

/// <summary>
/// The host's menus over the game and the keys and buttons that work them, one frame at a time:
/// the controls screen over everything, the settings panel under it, the pause menu under that;
/// only the top one is drawn, and the input is its own. Back (Esc, B) first closes what is open
/// (the top screen, then the pause menu, then a game panel that has a way back, such as the trade
/// panel) and otherwise pauses; the pause key and button pause and resume; in play the speed key
/// and button switch the game's speed. While a menu is open (and on the frame it closes) the input
/// is the menus': see <see cref="AreOpen"/>.
/// </summary>
internal sealed class HostMenus
{
    private readonly SettingsStore settings;

    public HostMenus(SettingsStore settings)
    {
        this.settings = settings;
        Controls = new ControlsScreen(settings);
        Settings = new SettingsPanel(settings, Controls);
    }

    public PauseMenu Pause { get; } = new();

    public SettingsPanel Settings { get; }

    /// <summary>The controls screen, opened from the pause menu or the settings panel, over either.</summary>
    public ControlsScreen Controls { get; }

    public bool AreOpen => Pause.IsOpen || Settings.IsOpen || Controls.IsOpen;

    /// <summary>A screen waits for a key or button to bind: nothing else may take this frame's presses.</summary>
    public bool AreWaitingForInput => Settings.Rebinding is not null || Controls.Rebinding is not null;

    /// <summary>Handles this frame's input; true when the player chose to quit.</summary>
    public bool Update(GameEngine engine, MenuInput input)
    {
        var current = settings.Current;
        var pausePressed = input.Pressed(KeyAction.Pause, current);
        if (Controls.IsOpen)
        {
            Controls.Update(input);
            return false;
        }
        if (Settings.IsOpen)
        {
            Settings.Update(input);
            return false;
        }
        if (Pause.IsOpen)
        {
            if (input.Back || pausePressed)
            {
                Pause.Close(engine);
                return false;
            }
            switch (Pause.Update(input, current.InterfaceScale))
            {
                case PauseChoice.Resume:
                    Pause.Close(engine);
                    break;
                case PauseChoice.Settings:
                    Settings.Open();
                    break;
                case PauseChoice.Controls:
                    Controls.Open();
                    break;
                case PauseChoice.Quit:
                    return true;
            }
            return false;
        }
        if (input.Back && engine.ActiveScene?.UI.Cancel() == true)
            return false;
        if (input.Back || pausePressed)
        {
            Pause.Open(engine);
            return false;
        }
        if (input.Pressed(KeyAction.GameSpeed, current))
            GameSpeed.Toggle(engine.Clock);
        return false;
    }

    public void Draw(Rendering.UiFont font)
    {
        // What a screen was opened from stays open under it; only the top one is drawn.
        if (Controls.IsOpen)
            Controls.Draw(font);
        else if (Settings.IsOpen)
            Settings.Draw(font);
        else
            Pause.Draw(font, settings.Current.InterfaceScale);
    }
}
