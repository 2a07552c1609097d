using System.Text;
using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>
/// Asks for the name to keep this run's replay under, from the pause menu: the player types it
/// (letters, digits, '-' and '_'; a space becomes '-'; at most <see cref="MaxLength"/>), Backspace
/// takes the last back, Enter keeps it, Back (Esc, B) lets it be. Only those characters get
/// through, so a name can never lead the file out of the replays folder or name a device.
/// </summary>
internal sealed class KeepReplayDialog
{
    public const int MaxLength = 40;

    private readonly StringBuilder name = new(MaxLength);
    private string fallback = "";

    public bool IsOpen { get; private set; }

    /// <summary>The name as typed so far.</summary>
    public string Name => name.ToString();

    /// <summary>Opens it with <paramref name="suggested"/> written in, kept if the player only presses Enter.</summary>
    public void Open(string suggested)
    {
        fallback = Clean(suggested);
        name.Clear().Append(fallback);
        IsOpen = true;
    }

    /// <summary>The name to keep the replay under once Enter or A is pressed; null while it waits or when the player lets it be.</summary>
    public string? Update(MenuInput input)
    {
        if (!IsOpen)
            return null;
        if (input.Back)
        {
            IsOpen = false;
            return null;
        }
        foreach (var c in input.Typed)
        {
            if (Allowed(c == ' ' ? '-' : c) is { } kept && name.Length < MaxLength)
                name.Append(kept);
        }
        if (input.KeyPressed(KeyboardKey.Backspace) && name.Length > 0)
            name.Length--;
        if (!input.Confirm)
            return null;
        IsOpen = false;
        return name.Length > 0 ? name.ToString() : fallback;
    }

    /// <summary><paramref name="text"/> with only the characters a replay's name may hold, cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string text)
    {
        var cleaned = new StringBuilder(MaxLength);
        foreach (var c in text)
        {
            if (cleaned.Length < MaxLength && Allowed(c == ' ' ? '-' : c) is { } kept)
                cleaned.Append(kept);
        }
        return cleaned.ToString();
    }

    private static char? Allowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : null;

    public void Draw(UiFont font, float interfaceScale)
    {
        if (!IsOpen)
            return;
        var layout = DialogCard.Draw(font, "Keep this replay", interfaceScale);
        var scale = layout.Scale;
        var field = layout.FromCentre(-280, -35, 560, 56);
        MenuText.Box(field, new Color(240, 244, 250, 255));
        FocusOutline.Draw(MenuText.ToRaylib(field), scale);
        // The caret blinks after the name, so that the field reads as one to type into.
        var caret = (int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : " ";
        MenuText.Draw(font, Name + caret, new RectF(field.X + 14 * scale, field.Y, field.Width - 28 * scale, field.Height), 28 * scale,
            new Color(20, 30, 40, 255), align: 0);
        MenuText.Draw(font, "Type a name, Enter keeps it beside the save in replays, Esc lets it be",
            layout.FromCentre(-320, 50, 640, 36), 18 * scale, new Color(200, 212, 224, 255));
    }
}
