using Raylib_cs;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>What a question the host asks is about, so that its answer leads on to the right step.</summary>
internal enum Question
{
    Quit,
    Restart,
    LeaveLevel,
}

/// <summary>
/// The host's question before a step that cannot be taken back (quitting, a restart that loses the
/// attempt): two choices, the safe one focused first, so that a second Enter or A pressed by habit
/// does not take the step. Back (Esc, B) says no.
/// </summary>
internal sealed class ConfirmDialog
{
    private ChoiceList<bool> choices = new(("Cancel", false));
    private string headline = "";
    private string detail = "";

    public bool IsOpen { get; private set; }

    /// <summary>The answer Enter or A would give.</summary>
    public bool Focused => choices.Focused;

    /// <summary>What the open question is about.</summary>
    public Question Asked { get; private set; }

    /// <summary>The level the question leads to, when it is about leaving for another one.</summary>
    public int LevelAfter { get; private set; }

    public void Ask(Question question, int levelAfter = 0)
    {
        Asked = question;
        LevelAfter = levelAfter;
        (headline, detail, var yes) = question switch
        {
            Question.Quit => ("Quit the game?", "Your progress is saved.", "Quit"),
            Question.Restart => ("Restart this level?", "What you built, carried and won in this attempt is lost.", "Restart"),
            _ => ("Leave this level?", "The fight in progress ends here.", "Leave"),
        };
        choices = new ChoiceList<bool>(("Cancel", false), (yes, true));
        IsOpen = true;
    }

    /// <summary>True when the player said yes, false when no, null while it waits.</summary>
    public bool? Update(MenuInput input, float interfaceScale)
    {
        if (!IsOpen)
            return null;
        if (input.Back)
        {
            IsOpen = false;
            return false;
        }
        // Left and right move between the two as well: they stand side by side.
        var moved = input with { Down = input.Down || input.Right, Up = input.Up || input.Left };
        var layout = MenuLayout.For(input.Window, interfaceScale);
        if (!choices.TryTake(moved, i => ChoiceRect(layout, i), out var yes))
            return null;
        IsOpen = false;
        return yes;
    }

    public void Draw(UiFont font, float interfaceScale)
    {
        if (!IsOpen)
            return;
        var layout = DialogCard.Draw(font, headline, interfaceScale);
        var scale = layout.Scale;
        MenuText.Draw(font, detail, layout.FromCentre(-320, -45, 640, 40), 20 * scale, new Color(200, 212, 224, 255));
        choices.Draw(font, i => ChoiceRect(layout, i), scale, 28);
    }

    private static Engine.UI.RectF ChoiceRect(MenuLayout layout, int index) =>
        layout.FromCentre(-250 + index * 270, 30, 230, 60);
}
