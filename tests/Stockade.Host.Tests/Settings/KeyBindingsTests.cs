/*
 * Checks which keys an action can be given and the exact sentence that comes with a refusal. Bind
 * returns the new set of bindings, or null with the reason in its out parameter. The table tries
 * single binds on the defaults, and the last test chains two, the second made on the set the first
 * returned.
 */
using Raylib_cs;
using Stockade.Settings;

namespace Stockade.Host.Tests.Settings;

public class KeyBindingsTests
{
    /// <summary>
    /// Space is already the key of Game speed, so that row shows an action may be given the key it
    /// has. F12 is refused to Game speed because Screenshot has it, but to Move up because it
    /// cannot be held: that reason wins over the key being taken.
    /// </summary>
    public static TheoryData<string, KeyboardKey, string?> BindCases => new()
    {
        // the action (by its title), the key, why it is refused (null: it is taken)
        { "Game speed", KeyboardKey.G, null },
        { "Game speed", KeyboardKey.Space, null },
        { "Game speed", KeyboardKey.W, "W is already the key for Move up; press another key, or give Move up another key first" },
        { "Game speed", KeyboardKey.F12, "F12 is already the key for Screenshot; press another key, or give Screenshot another key first" },
        { "Pause", KeyboardKey.Escape, "Esc works the menus and cannot be bound; press another key" },
        { "Pause", KeyboardKey.Enter, "Enter works the menus and cannot be bound; press another key" },
        { "Pause", KeyboardKey.Tab, "Tab works the menus and cannot be bound; press another key" },
        { "Move up", KeyboardKey.Up, "Up works the menus and cannot be bound; press another key" },
        { "Move up", KeyboardKey.F12, "F12 cannot be held down to move; press another key" },
        { "Pause", KeyboardKey.Back, "that key cannot be bound; press another key" },
    };

    [Theory]
    [MemberData(nameof(BindCases))]
    public void A_key_is_bound_unless_it_works_the_menus_or_another_action_has_it(string title, KeyboardKey key, string? refusal)
    {
        var action = KeyActions.All.Single(a => a.Title() == title);

        var bound = KeyBindings.Defaults.Bind(action, key, out var why);

        Assert.Equal(refusal, why);
        // For a refused row both sides read the defaults; the next line is what proves nothing was
        // bound.
        Assert.Equal(refusal is null ? key : KeyBindings.Defaults[action], (bound ?? KeyBindings.Defaults)[action]);
        Assert.Equal(refusal is null, bound is not null);
    }

    [Fact]
    public void A_key_freed_by_one_action_can_be_taken_by_another()
    {
        // The second bind must start from this result: on the defaults F12 still belongs to
        // Screenshot and would be refused.
        var moved = KeyBindings.Defaults.Bind(KeyAction.Screenshot, KeyboardKey.F10, out _)!;

        var taken = moved.Bind(KeyAction.GameSpeed, KeyboardKey.F12, out var why);

        Assert.Null(why);
        Assert.Equal((KeyboardKey.F10, KeyboardKey.F12), (taken![KeyAction.Screenshot], taken[KeyAction.GameSpeed]));
    }
}
