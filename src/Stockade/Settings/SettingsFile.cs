using System.Text.Json;
using Stockade.Engine.Content;

namespace Stockade.Settings;

/// <summary>
/// settings.json: the player's settings as one JSON object, which a player may also edit by hand
/// (comments and trailing commas are allowed).
/// <code>
/// { "format": "stockade-settings", "version": 1,
///   "masterVolume": 0.8, "effectsVolume": 1, "musicVolume": 0.7, "fullscreen": false, "interfaceScale": 1,
///   "frameRate": "auto", "showFrameRate": false,
///   "window": { "width": 1280, "height": 720, "x": 320, "y": 180 },
///   "keys": { "moveUp": "W", "moveDown": "S", "moveLeft": "A", "moveRight": "D",
///             "pause": "P", "fullscreen": "F11", "screenshot": "F12", "gameSpeed": "Space" },
///   "gamepad": { "pause": "Start", "screenshot": "Select", "gameSpeed": "Y" } }
/// </code>
/// <c>frameRate</c> is "auto", "vsync", "unlimited" or a number of frames a second. A setting left
/// out takes its default; one the game cannot use is reported by its JSON path and takes its
/// default too. The engine's value reader reads the file into <see cref="SettingsLayout"/>.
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
            json.WriteNumber("musicVolume", Math.Round(settings.MusicVolume, 3));
            json.WriteBoolean("fullscreen", settings.Fullscreen);
            json.WriteNumber("interfaceScale", Math.Round(settings.InterfaceScale, 3));
            new FrameRateValue(settings.FrameRate).Write(json, "frameRate");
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
            json.WriteStartObject("gamepad");
            foreach (var action in settings.Gamepad.Actions)
                json.WriteString(action.JsonName(), ButtonNames.Json(settings.Gamepad[action]));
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
    /// takes its default and adds a line to <paramref name="problems"/>, in the order of their places
    /// in the file: "/masterVolume: must be from 0 to 1, found 7".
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
            var file = new RecordFile(FileName, root);
            var layout = file.Read<SettingsLayout>()!;
            if (!layout.HasFormat(Format))
            {
                unreadable = $"it has no \"format\": \"{Format}\"";
                return null;
            }
            if (!layout.HasVersion(Version))
            {
                unreadable = $"its \"version\" is not {Version}";
                return null;
            }
            var settings = layout.ToSettings(file);
            problems.AddRange(file.Errors.Select(e => $"{e.JsonPath}: {e.Message}"));
            return settings;
        }
    }
}
