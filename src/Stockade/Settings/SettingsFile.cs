using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Stockade.Engine.Content;

namespace Stockade.Settings;

/// <summary>
/// settings.json: the player's settings as one JSON object, which a player may also edit by hand
/// (comments and trailing commas are allowed).
/// <code>
/// { "format": "stockade-settings", "version": 1,
///   "masterVolume": 0.8, "effectsVolume": 1, "fullscreen": false, "interfaceScale": 1,
///   "frameRate": "auto", "showFrameRate": false,
///   "window": { "width": 1280, "height": 720, "x": 320, "y": 180 },
///   "keys": { "moveUp": "W", "moveDown": "S", "moveLeft": "A", "moveRight": "D",
///             "pause": "P", "fullscreen": "F11", "screenshot": "F12", "gameSpeed": "Space" } }
/// </code>
/// <c>frameRate</c> is "auto", "vsync", "unlimited" or a number of frames a second. A setting left
/// out takes its default; one the game cannot use is reported by its JSON path and takes its
/// default too.
/// </summary>
internal static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string Format = "stockade-settings";
    public const int Version = 1;

    /// <summary>Far more than settings hold: a larger file is not read into memory.</summary>
    public const long MaxBytes = 1 << 20;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    private static readonly string[] TopLevel =
        ["format", "version", "masterVolume", "effectsVolume", "fullscreen", "interfaceScale", "frameRate", "showFrameRate", "window", "keys"];

    private static readonly string[] WindowKeys = ["width", "height", "x", "y"];

    /// <summary>Beside the save, so that --prefs moves both.</summary>
    public static string BesideSave(string savePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath))!, FileName);

    public static byte[] Serialize(GameSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            json.WriteNumber("masterVolume", Math.Round(settings.MasterVolume, 3));
            json.WriteNumber("effectsVolume", Math.Round(settings.EffectsVolume, 3));
            json.WriteBoolean("fullscreen", settings.Fullscreen);
            json.WriteNumber("interfaceScale", Math.Round(settings.InterfaceScale, 3));
            switch (settings.FrameRate.Mode)
            {
                case FrameRateMode.Capped:
                    json.WriteNumber("frameRate", settings.FrameRate.Cap);
                    break;
                default:
                    json.WriteString("frameRate", FrameRateName(settings.FrameRate.Mode));
                    break;
            }
            json.WriteBoolean("showFrameRate", settings.ShowFrameRate);
            json.WriteStartObject("window");
            json.WriteNumber("width", settings.Window.Width);
            json.WriteNumber("height", settings.Window.Height);
            if (settings.Window is { X: { } x, Y: { } y })
            {
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
            }
            json.WriteEndObject();
            json.WriteStartObject("keys");
            foreach (var action in KeyActions.All)
                json.WriteString(action.JsonName(), KeyNames.Json(settings.Keys[action]));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// The settings in <paramref name="bytes"/>, or null with <paramref name="unreadable"/> saying
    /// why the file as a whole cannot be read (it is not UTF-8 text, not JSON, holds a string that
    /// is not text, is not an object, or not a settings file of a version this game knows). A
    /// leading byte-order mark, which some editors write, is skipped. Each value it cannot use
    /// takes its default and adds a line to <paramref name="problems"/>: "/masterVolume: expects a
    /// number from 0 to 1, found 7".
    /// </summary>
    public static GameSettings? Parse(byte[] bytes, List<string> problems, out string? unreadable)
    {
        unreadable = null;
        if (JsonText.Decode(bytes, out var undecodable) is not { } text)
        {
            unreadable = $"it {undecodable}";
            return null;
        }
        JsonDocument document;
        try
        {
            // Every key and string is checked up front: one that is not text would throw wherever it is read.
            if (JsonText.Parse(text, ReadOptions, out var invalid) is not { } parsed)
            {
                unreadable = invalid.Path == "" ? invalid.Problem : $"{invalid.Path}: {invalid.Problem}";
                return null;
            }
            document = parsed;
        }
        catch (JsonException e)
        {
            unreadable = $"it is not JSON: {e.Message}";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                unreadable = "it is not a JSON object";
                return null;
            }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            {
                unreadable = $"it has no \"format\": \"{Format}\"";
                return null;
            }
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number ||
                !version.TryGetInt32(out var number) || number != Version)
            {
                unreadable = $"its \"version\" is not {Version}";
                return null;
            }
            return Read(root, problems);
        }
    }

    private static GameSettings Read(JsonElement root, List<string> problems)
    {
        var defaults = GameSettings.Defaults;
        var settings = defaults;
        foreach (var property in root.EnumerateObject())
        {
            var path = "/" + property.Name;
            var value = property.Value;
            switch (property.Name)
            {
                case "format" or "version":
                    break;
                case "masterVolume":
                    settings = settings with { MasterVolume = Number(value, path, 0, 1, defaults.MasterVolume, problems) };
                    break;
                case "effectsVolume":
                    settings = settings with { EffectsVolume = Number(value, path, 0, 1, defaults.EffectsVolume, problems) };
                    break;
                case "interfaceScale":
                    settings = settings with
                    {
                        InterfaceScale = Number(value, path, GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale,
                            defaults.InterfaceScale, problems),
                    };
                    break;
                case "fullscreen":
                    settings = settings with { Fullscreen = Flag(value, path, defaults.Fullscreen, problems) };
                    break;
                case "showFrameRate":
                    settings = settings with { ShowFrameRate = Flag(value, path, defaults.ShowFrameRate, problems) };
                    break;
                case "frameRate":
                    settings = settings with { FrameRate = FrameRate(value, path, problems) ?? defaults.FrameRate };
                    break;
                case "window":
                    settings = settings with { Window = Window(value, path, problems) };
                    break;
                case "keys":
                    settings = settings with { Keys = Keys(value, path, problems) };
                    break;
                default:
                    problems.Add($"{path}: there is no such setting{Suggestions.DidYouMean(property.Name, TopLevel)}");
                    break;
            }
        }
        return settings;
    }

    private static float Number(JsonElement value, string path, double min, double max, float fallback, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max)
            return (float)number;
        problems.Add(string.Create(CultureInfo.InvariantCulture, $"{path}: expects a number from {min} to {max}, found {Shown(value)}"));
        return fallback;
    }

    private static bool Flag(JsonElement value, string path, bool fallback, List<string> problems)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        problems.Add($"{path}: expects true or false, found {Shown(value)}");
        return fallback;
    }

    private static FrameRateChoice? FrameRate(JsonElement value, string path, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "auto":
                    return FrameRateChoice.Automatic;
                case "vsync":
                    return FrameRateChoice.VerticalSync;
                case "unlimited":
                    return FrameRateChoice.Unlimited;
            }
        }
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var cap) &&
                 cap is >= FrameRateChoice.MinCap and <= FrameRateChoice.MaxCap)
        {
            return FrameRateChoice.Capped(cap);
        }
        problems.Add($"{path}: expects \"auto\", \"vsync\", \"unlimited\" or frames a second from {FrameRateChoice.MinCap} to " +
                     $"{FrameRateChoice.MaxCap}, found {Shown(value)}");
        return null;
    }

    private static WindowPlacement Window(JsonElement value, string path, List<string> problems)
    {
        var fallback = WindowPlacement.Default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{path}: expects an object with \"width\" and \"height\", found {Shown(value)}");
            return fallback;
        }
        int? width = null, height = null, x = null, y = null;
        foreach (var property in value.EnumerateObject())
        {
            var at = $"{path}/{property.Name}";
            switch (property.Name)
            {
                case "width":
                    width = WholeNumber(property.Value, at, WindowPlacement.MinWidth, WindowPlacement.MaxSide, problems);
                    break;
                case "height":
                    height = WholeNumber(property.Value, at, WindowPlacement.MinHeight, WindowPlacement.MaxSide, problems);
                    break;
                case "x":
                    x = WholeNumber(property.Value, at, -WindowPlacement.MaxSide, WindowPlacement.MaxSide, problems);
                    break;
                case "y":
                    y = WholeNumber(property.Value, at, -WindowPlacement.MaxSide, WindowPlacement.MaxSide, problems);
                    break;
                default:
                    problems.Add($"{at}: there is no such setting{Suggestions.DidYouMean(property.Name, WindowKeys)}");
                    break;
            }
        }
        // A corner without the other half of it is no place: the system places the window.
        return (x, y) is ({ }, { })
            ? new WindowPlacement(width ?? fallback.Width, height ?? fallback.Height, x, y)
            : new WindowPlacement(width ?? fallback.Width, height ?? fallback.Height);
    }

    private static int? WholeNumber(JsonElement value, string path, int min, int max, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max)
            return number;
        problems.Add($"{path}: expects a whole number from {min} to {max}, found {Shown(value)}");
        return null;
    }

    private static KeyBindings Keys(JsonElement value, string path, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{path}: expects an object of actions and their keys, found {Shown(value)}");
            return KeyBindings.Defaults;
        }
        var read = new KeyboardKey?[KeyActions.All.Length];
        var names = KeyActions.All.Select(a => a.JsonName()).ToArray();
        foreach (var property in value.EnumerateObject())
        {
            var at = $"{path}/{property.Name}";
            var index = Array.IndexOf(names, property.Name);
            if (index < 0)
            {
                problems.Add($"{at}: there is no such action{Suggestions.DidYouMean(property.Name, names)}");
                continue;
            }
            var action = (KeyAction)index;
            if (property.Value.ValueKind != JsonValueKind.String || KeyNames.Parse(property.Value.GetString()!) is not { } key)
            {
                problems.Add($"{at}: expects the name of a key such as \"W\", \"Space\" or \"F11\", found {Shown(property.Value)}");
                continue;
            }
            // Only the key's own fitness here: whether another action has it is looked at once all are read.
            if (KeyBindings.Unfit(action, key) is { } unfit)
            {
                problems.Add($"{at}: {unfit}");
                continue;
            }
            read[index] = key;
        }
        if (KeyBindings.FromKeys(read, out var clash) is { } keys)
            return keys;
        problems.Add($"{path}: {clash}, so every key takes its default");
        return KeyBindings.Defaults;
    }

    private static string FrameRateName(FrameRateMode mode) => mode switch
    {
        FrameRateMode.VerticalSync => "vsync",
        FrameRateMode.Unlimited => "unlimited",
        _ => "auto",
    };

    /// <summary>A value as a problem quotes it, shortened: a long one would bury the message.</summary>
    private static string Shown(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
