using Stockade.Engine.UI;
using Stockade.Game.Speed;
using Stockade.Settings;

namespace Stockade.Hosting.Menus;

/// <summary>
/// The host's menus over the game and the keys that work them, one frame at a time: the settings
/// panel over everything, the pause menu under it. Back (Esc, B) first closes what is open (the
/// settings, then the pause menu, then a game panel that has a way back, such as the trade panel)
/// and otherwise pauses; the pause key and Start pause and resume; in play the speed key switches
/// the game's speed. While a menu is open (and on the frame it closes) the input is the menus':
/// see <see cref="AreOpen"/>.
/// </summary>
internal sealed class HostMenus(SettingsStore settings)
{
    public PauseMenu Pause { get; } = new();

    public SettingsPanel Settings { get; } = new(settings);

    public bool AreOpen => Pause.IsOpen || Settings.IsOpen;

    /// <summary>Handles this frame's input; true when the player chose to quit.</summary>
    public bool Update(GameEngine engine, MenuInput input)
    {
        var before = FocusedChoice;
        var quit = UpdateMenus(engine, input);
        // A move within the menu that stays open ticks; opening or closing one is heard otherwise.
        if (before is { } was && FocusedChoice is { } now && was.Menu == now.Menu && !Equals(was.Choice, now.Choice))
            engine.Platform.Sound.Play(UISystem.FocusSound);
        return quit;
    }

    /// <summary>The open menu on top and its focused choice or row, or null with none open.</summary>
    private (object Menu, object Choice)? FocusedChoice =>
        Settings.IsOpen ? (Settings, Settings.Focused) : Pause.IsOpen ? (Pause, Pause.Focused) : null;

    private bool UpdateMenus(GameEngine engine, MenuInput input)
    {
        var keys = settings.Current.Keys;
        var pauseKey = input.KeyPressed(keys[KeyAction.Pause]) || input.Start;
        if (Settings.IsOpen)
        {
            Settings.Update(input);
            return false;
        }
        if (Pause.IsOpen)
        {
            if (input.Back || pauseKey)
            {
                Pause.Close(engine);
                return false;
            }
            switch (Pause.Update(input, settings.Current.InterfaceScale))
            {
                case PauseChoice.Resume:
                    Pause.Close(engine);
                    break;
                case PauseChoice.Settings:
                    Settings.Open();
                    break;
                case PauseChoice.Quit:
                    return true;
            }
            return false;
        }
        if (input.Back && engine.ActiveScene?.UI.Cancel() == true)
            return false;
        if (input.Back || pauseKey)
        {
            Pause.Open(engine);
            return false;
        }
        if (input.KeyPressed(keys[KeyAction.GameSpeed]))
            GameSpeed.Toggle(engine.Clock);
        return false;
    }

    public void Draw(Rendering.UiFont font)
    {
        // The pause menu stays open under the settings opened from it; only the top one is drawn.
        if (Settings.IsOpen)
            Settings.Draw(font);
        else
            Pause.Draw(font, settings.Current.InterfaceScale);
    }
}
