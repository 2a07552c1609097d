using Stockade.Controls;
using Stockade.Engine.UI;
using Stockade.Game.Level;
using Stockade.Game.Speed;
using Stockade.Hosting.Replays;
using Stockade.Settings;

namespace Stockade.Hosting.Menus;

/// <summary>
/// The host's menus over the game and the keys and buttons that work them, one frame at a time,
/// from the top down: the controls screen, the settings panel, a question (<see cref="ConfirmDialog"/>), the levels screen, the title
/// screen, the pause menu. Back (Esc, B) first closes what is open (the settings, a question, the
/// levels screen, then the pause menu, then a game panel that has a way back, such as the trade
/// panel) and otherwise pauses; the controls screen and the settings close alone, back to what
/// they were opened from. The pause key and button pause and resume; in play the speed key and
/// button switch the game's speed. While a menu is open (and on the frame it closes) the input is the
/// menus': see <see cref="AreOpen"/>. The ways into the levels are the campaign's
/// (<see cref="Campaign"/>), taken between frames.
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

    public TitleScreen Title { get; } = new();

    public LevelsScreen Levels { get; } = new();

    public ConfirmDialog Confirm { get; } = new();

    public KeepReplayDialog KeepReplay { get; } = new();

    /// <summary>Keeps this run's replay under a name and says where it went (or why not); null when the run is not recorded.</summary>
    public Func<string, string>? ReplayKeeper { get; set; }

    /// <summary>A line for the player the menus have to say (where a replay was kept), taken by the host to show.</summary>
    public string? Notice { get; set; }

    public PauseMenu Pause { get; } = new();

    public SettingsPanel Settings { get; }

    /// <summary>The controls screen, opened from the pause menu or the settings panel, over either.</summary>
    public ControlsScreen Controls { get; }

    public bool AreOpen => Title.IsOpen || Levels.IsOpen || Confirm.IsOpen || KeepReplay.IsOpen || Pause.IsOpen || Settings.IsOpen || Controls.IsOpen;

    /// <summary>A screen waits for a key or button to bind: nothing else may take this frame's presses.</summary>
    public bool AreWaitingForInput => Settings.Rebinding is not null || Controls.Rebinding is not null;

    /// <summary>The title or the levels screen covers the level: its own panels are not drawn under them.</summary>
    public bool CoverTheLevel => Title.IsOpen || Levels.IsOpen;

    private float Scale => settings.Current.InterfaceScale;

    /// <summary>Opens the title screen, saying what Continue plays; content without a campaign (no level table) has none.</summary>
    public void OpenTitle(GameEngine engine)
    {
        if (Game.Level.Campaign.Of(engine) is not { } campaign)
            return;
        var level = campaign.Levels[campaign.CurrentLevel - 1];
        Title.ContinueLine = $"Level {level.Number}: {level.Title}";
        Title.Open(engine);
    }

    /// <summary>The window went away: the game pauses, unless the title screen already holds it still.</summary>
    public void PauseForAbsence(GameEngine engine)
    {
        if (!CoverTheLevel)
            Pause.Open(engine);
    }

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

    /// <summary>The open menu on top and its focused choice, card or row, or null with none open.</summary>
    private (object Menu, object? Choice)? FocusedChoice =>
        Controls.IsOpen ? (Controls, Controls.FocusedPlace)
        : Settings.IsOpen ? (Settings, Settings.Focused)
        : Confirm.IsOpen ? (Confirm, Confirm.Focused)
        : KeepReplay.IsOpen ? null
        : Levels.IsOpen ? (Levels, Levels.Focused.Number)
        : Title.IsOpen ? (Title, Title.Focused)
        : Pause.IsOpen ? (Pause, Pause.Focused)
        : null;

    private bool UpdateMenus(GameEngine engine, MenuInput input)
    {
        var pauseKey = input.Pressed(KeyAction.Pause, settings.Current);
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
        if (Confirm.IsOpen)
            return Confirm.Update(input, Scale) == true && Answer(engine, Confirm.Asked, Confirm.LevelAfter);
        if (KeepReplay.IsOpen)
        {
            if (KeepReplay.Update(input) is { } name)
                Notice = ReplayKeeper?.Invoke(name);
            return false;
        }
        if (Levels.IsOpen)
        {
            if (Levels.Update(input, Scale) is { } level)
                ChooseLevel(engine, level);
            return false;
        }
        if (Title.IsOpen)
            return UpdateTitle(engine, input);
        if (Pause.IsOpen)
            return UpdatePause(engine, input, pauseKey);
        if (input.Back && engine.ActiveScene?.UI.Cancel() == true)
            return false;
        if (input.Back || pauseKey)
        {
            Pause.Open(engine);
            return false;
        }
        if (input.Pressed(KeyAction.GameSpeed, settings.Current))
            GameSpeed.Toggle(engine.Clock);
        return false;
    }

    private bool UpdateTitle(GameEngine engine, MenuInput input)
    {
        // The start-up scene sets the game up and hands over to the saved level in its first
        // frame; the way in waits for that level.
        if (engine.ActiveScene is not { } scene || LoadLevelManager.SceneNumber(scene.Name) is null ||
            Title.Update(input, Scale) is not { } choice || Game.Level.Campaign.Of(engine) is not { } campaign)
            return false;
        switch (choice)
        {
            case TitleChoice.Continue:
                if (!campaign.IsCampaignLevel(scene))
                    Step(engine, CampaignCommand.Continue);
                Title.Close(engine);
                break;
            case TitleChoice.Levels:
                Levels.Open(campaign.Levels);
                break;
            case TitleChoice.Settings:
                Settings.Open();
                break;
            case TitleChoice.Controls:
                Controls.Open();
                break;
            case TitleChoice.Quit:
                Confirm.Ask(Question.Quit);
                break;
        }
        return false;
    }

    private bool UpdatePause(GameEngine engine, MenuInput input, bool pauseKey)
    {
        if (input.Back || pauseKey)
        {
            Pause.Close(engine);
            return false;
        }
        switch (Pause.Update(input, Scale))
        {
            case PauseChoice.Resume:
                Pause.Close(engine);
                break;
            case PauseChoice.Restart:
                if (Game.Level.Campaign.HasProgressToLose(engine.ActiveScene))
                    Confirm.Ask(Question.Restart);
                else
                    Restart(engine);
                break;
            case PauseChoice.KeepReplay:
                if (ReplayKeeper is null)
                    Notice = "This run is not being recorded.";
                else
                    KeepReplay.Open($"{engine.ActiveScene?.Name ?? "run"}-{DateTime.Now:yyyyMMdd-HHmm}");
                break;
            case PauseChoice.Settings:
                Settings.Open();
                break;
            case PauseChoice.Controls:
                Controls.Open();
                break;
            case PauseChoice.TitleScreen:
                Pause.Close(engine);
                OpenTitle(engine);
                break;
            case PauseChoice.Quit:
                Confirm.Ask(Question.Quit);
                break;
        }
        return false;
    }

    /// <summary>A level chosen on the levels screen: the one under way goes on; another is played, asking first when the one under way would lose progress.</summary>
    private void ChooseLevel(GameEngine engine, CampaignLevel level)
    {
        if (Game.Level.Campaign.Of(engine) is not { } campaign)
            return;
        var underWay = level.IsCurrent && campaign.IsCampaignLevel(engine.ActiveScene);
        if (!underWay && Game.Level.Campaign.HasProgressToLose(engine.ActiveScene))
        {
            Confirm.Ask(Question.LeaveLevel, level.Number);
            return;
        }
        if (!underWay)
            Step(engine, CampaignCommand.Play, level.Number);
        Levels.Close();
        Title.Close(engine);
    }

    /// <summary>Takes the step a question asked about; true when it was to quit.</summary>
    private bool Answer(GameEngine engine, Question question, int levelAfter)
    {
        switch (question)
        {
            case Question.Quit:
                return true;
            case Question.Restart:
                Restart(engine);
                break;
            case Question.LeaveLevel:
                Step(engine, CampaignCommand.Play, levelAfter);
                Levels.Close();
                Title.Close(engine);
                break;
        }
        return false;
    }

    private void Restart(GameEngine engine)
    {
        Step(engine, CampaignCommand.Restart);
        Pause.Close(engine);
    }

    /// <summary>Raised before the menus take a step of the campaign, so that a recording of the run keeps it.</summary>
    public event Action<CampaignCommand, int>? Stepping;

    private void Step(GameEngine engine, CampaignCommand command, int level = 0)
    {
        Stepping?.Invoke(command, level);
        TakeStep(engine, command, level);
    }

    /// <summary>Takes a step of the campaign between frames, as the menus do and as a playback does again.</summary>
    public static void TakeStep(GameEngine engine, CampaignCommand command, int level)
    {
        if (Game.Level.Campaign.Of(engine) is not { } campaign)
            return;
        switch (command)
        {
            case CampaignCommand.Continue:
                campaign.Continue();
                break;
            case CampaignCommand.Play:
                campaign.Play(level);
                break;
            case CampaignCommand.Restart:
                campaign.Restart();
                break;
        }
    }


    public void Draw(Rendering.UiFont font, LevelPictures pictures)
    {
        // Of the menus opened from one another only the top one is drawn, but the title and the
        // levels screen stay under what opens over them, and a question shows over what asked it.
        if (Controls.IsOpen)
        {
            Controls.Draw(font);
            return;
        }
        if (Settings.IsOpen)
        {
            Settings.Draw(font);
            return;
        }
        if (Levels.IsOpen)
            Levels.Draw(font, Scale, pictures);
        else if (Title.IsOpen)
            Title.Draw(font, Scale);
        else
            Pause.Draw(font, Scale);
        Confirm.Draw(font, Scale);
        KeepReplay.Draw(font, Scale);
    }
}
