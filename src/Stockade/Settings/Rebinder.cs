using Stockade.Hosting.Menus;

namespace Stockade.Settings;

/// <summary>The device whose input a binding takes.</summary>
internal enum BindingDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>One binding a screen can change: an action's key, or its gamepad button.</summary>
internal readonly record struct BindingSlot(KeyAction Action, BindingDevice Device);

/// <summary>
/// Binding an action to the next key, or the next button of the first gamepad, the player presses,
/// for every screen that rebinds (the settings panel, the controls screen). While it waits the
/// frame's input is all its own: a key or button that cannot be taken is refused with a line saying
/// why and the wait goes on; Esc, B or a click keeps the binding as it was. What it binds is
/// written at once (<see cref="SettingsStore.Change"/>).
/// </summary>
internal sealed class Rebinder(SettingsStore store)
{
    /// <summary>The binding waiting for a key or button, or null.</summary>
    public BindingSlot? Waiting { get; private set; }

    /// <summary>What the last press did, or why it did nothing; the screen shows it at its foot.</summary>
    public string? Message { get; private set; }

    /// <summary>Waits for the key or button to bind to <paramref name="slot"/>.</summary>
    public void Begin(BindingSlot slot)
    {
        Waiting = slot;
        Message = slot.Device == BindingDevice.Keyboard
            ? $"Press a key for {slot.Action.Title()} (Esc or B keeps {Shown(slot)})"
            : $"Press a gamepad button for {slot.Action.Title()} (Esc or B keeps {Shown(slot)})";
    }

    /// <summary>Stops waiting and forgets the message, as a screen that closes does.</summary>
    public void Reset()
    {
        Waiting = null;
        Message = null;
    }

    /// <summary>Says <paramref name="message"/> at the screen's foot, for what the screen did itself.</summary>
    public void Say(string message) => Message = message;

    /// <summary>What <paramref name="slot"/> is bound to now, as the player reads it: "Space", "Start".</summary>
    public string Shown(BindingSlot slot) => Shown(store.Current, slot);

    public static string Shown(GameSettings settings, BindingSlot slot) => slot.Device == BindingDevice.Keyboard
        ? KeyNames.Display(settings.Keys[slot.Action])
        : ButtonNames.Display(settings.Gamepad[slot.Action]);

    /// <summary>Takes this frame's input while a binding waits for it: true then, false when none waits.</summary>
    public bool Update(MenuInput input)
    {
        if (Waiting is not { } slot)
            return false;
        if (input.Back || input.PointerPressed)
        {
            Waiting = null;
            Message = $"{slot.Action.Title()} keeps {Described(slot)}";
            return true;
        }
        var pressed = slot.Device == BindingDevice.Keyboard ? input.Keys.Count : input.Buttons.Count;
        for (var i = 0; i < pressed; i++)
        {
            var current = store.Current;
            string? refusal;
            var bound = slot.Device == BindingDevice.Keyboard
                ? current.Keys.Bind(slot.Action, input.Keys[i], out refusal) is { } keys ? current with { Keys = keys } : null
                : current.Gamepad.Bind(slot.Action, input.Buttons[i], out refusal) is { } pad ? current with { Gamepad = pad } : null;
            if (bound is null)
            {
                Message = char.ToUpperInvariant(refusal![0]) + refusal[1..];
                continue;
            }
            store.Change(bound);
            Waiting = null;
            Message = $"{slot.Action.Title()} is now {Described(slot)}";
            return true;
        }
        return true;
    }

    /// <summary>"G"; a button is said to be the gamepad's, since a screen lists keys and buttons side by side.</summary>
    private string Described(BindingSlot slot) =>
        slot.Device == BindingDevice.Keyboard ? Shown(slot) : $"{Shown(slot)} on the gamepad";
}
