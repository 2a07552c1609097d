/*
 * Checks which gamepad buttons an action can be given, the exact sentence for a refusal, and the
 * names buttons go by. Binds start from the defaults and yield null when refused; the names are
 * checked against the GamepadButton enum itself.
 */
using Raylib_cs;
using Stockade.Settings;

namespace Stockade.Host.Tests.Settings;

public class PadBindingsTests
{
    /// <summary>
    /// Start is refused because the defaults give it to Pause, so a change of defaults changes that
    /// row. The last two rows are refused for their action, whichever button is pressed.
    /// </summary>
    public static TheoryData<string, GamepadButton, string?> BindCases => new()
    {
        // the action (by its title), the button, why it is refused (null: it is taken)
        { "Game speed", GamepadButton.LeftTrigger1, null },
        { "Game speed", GamepadButton.RightFaceUp, null },
        { "Game speed", GamepadButton.MiddleRight, "Start is already the button for Pause; press another button, or give Pause another button first" },
        { "Pause", GamepadButton.RightFaceDown, "A works the menus and cannot be bound; press another button" },
        { "Pause", GamepadButton.RightFaceRight, "B works the menus and cannot be bound; press another button" },
        { "Screenshot", GamepadButton.LeftFaceUp, "Pad up works the menus and cannot be bound; press another button" },
        { "Screenshot", GamepadButton.LeftFaceLeft, "Pad left works the menus and cannot be bound; press another button" },
        { "Pause", GamepadButton.Unknown, "that button cannot be bound; press another button" },
        { "Fullscreen", GamepadButton.RightFaceLeft, "Fullscreen cannot be given a button" },
        { "Move up", GamepadButton.RightFaceLeft, "Move up cannot be given a button" },
    };

    [Theory]
    [MemberData(nameof(BindCases))]
    public void A_button_is_bound_unless_it_works_the_menus_another_action_has_it_or_its_action_has_no_button(
        string title, GamepadButton button, string? refusal)
    {
        var action = KeyActions.All.Single(a => a.Title() == title);

        var bound = PadBindings.Defaults.Bind(action, button, out var why);

        Assert.Equal(refusal, why);
        Assert.Equal(refusal is null, bound is not null);
        if (bound is not null)
            Assert.Equal(button, bound[action]);
    }

    [Fact]
    public void Every_button_has_a_name_of_its_own_in_the_file_that_reads_back_as_it_in_any_case()
    {
        var buttons = ButtonNames.All.ToList();

        // The order counts too: the list must follow the enum's values, leaving out Unknown. A
        // button added to the enum fails here until it is listed.
        Assert.Equal(Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown), buttons);
        // Two buttons sharing a file name would fail here, since the name can be read back as only
        // one of them.
        Assert.All(buttons, b => Assert.Equal(b, ButtonNames.Parse(ButtonNames.Json(b).ToUpperInvariant())));
        Assert.Equal(buttons.Count, buttons.Select(ButtonNames.Display).Distinct().Count());
    }
}
