using System.Globalization;
using System.Text.Json;
using Stockade.Engine.Content;

namespace Stockade.Hosting;

/// <summary>
/// A timeline of input for a scripted run (<c>--input</c>), read and checked whole before the run:
/// <code>
/// { "actions": [
///     { "at": 0.5, "move": [0, 1] },      // joystick axes x, y (each −1 to 1); they stay until changed
///     { "at": 2, "release": true },        // let go of the joystick: the axes return to 0
///     { "at": 3, "click": "Start Button" }, // click the control on the object of that name
///     { "at": 4, "walkTo": "Tree 3", "within": 1.5, "giveUpAfter": 20 } // steer to the object, then let go
/// ] }
/// </code>
/// "at" is seconds of game time since the run started; times never go back, and entries at the
/// same time apply in the order written. Every entry has exactly one action. Comments and trailing
/// commas are allowed.
/// </summary>
internal sealed class InputScript
{
    public const string ActionsKey = "actions";
    public const string AtKey = "at";
    public const string MoveKey = "move";
    public const string ReleaseKey = "release";
    public const string ClickKey = "click";
    public const string WalkToKey = "walkTo";
    public const string WithinKey = "within";
    public const string GiveUpAfterKey = "giveUpAfter";

    /// <summary>How near a walk goes when the entry does not say: about an arm's length.</summary>
    public const double DefaultWithin = 1;

    /// <summary>How long a walk tries when the entry does not say.</summary>
    public const double DefaultGiveUpAfter = 30;

    private static readonly string[] ActionKeys = [MoveKey, ReleaseKey, ClickKey, WalkToKey];

    /// <summary>Keys that only a walk takes.</summary>
    private static readonly string[] WalkKeys = [WithinKey, GiveUpAfterKey];

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    private InputScript(string path, IReadOnlyList<ScriptAction> actions)
    {
        Path = path;
        Actions = actions;
    }

    /// <summary>The script's file as the command line named it.</summary>
    public string Path { get; }

    /// <summary>The actions in the order they apply.</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    /// <exception cref="InputScriptException">The file cannot be read or has mistakes; every one is listed.</exception>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = JsonText.Decode(File.ReadAllBytes(path), out var undecodable)
                   ?? throw new InputScriptException([new ContentError(path, "", undecodable!)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            throw new InputScriptException([new ContentError(path, "", $"cannot be read: {reason}")]);
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script's text; <paramref name="path"/> names it in messages.</summary>
    /// <exception cref="InputScriptException">The text has mistakes; every one is listed.</exception>
    public static InputScript Parse(string text, string path)
    {
        var reader = new Reader(path);
        JsonDocument document;
        try
        {
            document = JsonText.Parse(text, JsonOptions, out var invalid)
                       ?? throw new InputScriptException([new ContentError(path, invalid.Path, invalid.Problem)]);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? l + 1 : 0;
            var column = e.BytePositionInLine is { } c ? c + 1 : 0;
            var reason = e.Message.Split(" LineNumber:", 2)[0].TrimEnd('.', ' ');
            throw new InputScriptException([new ContentError(path, "", $"line {line}, column {column}: not valid JSON: {reason}")]);
        }
        using (document)
        {
            var actions = reader.ReadScript(document.RootElement);
            if (reader.Errors.Count > 0)
                throw new InputScriptException(reader.Errors);
            return new InputScript(path, actions);
        }
    }

    /// <summary>Reads one file, keeping every mistake it finds.</summary>
    private sealed class Reader(string path)
    {
        private const string EntryShape = "an entry { \"at\": seconds, and one of \"move\", \"release\", \"click\", \"walkTo\" }";

        private readonly List<ContentError> errors = [];
        private double lastTime;
        private int lastTimeIndex = -1;

        public List<ContentError> Errors => errors;

        public List<ScriptAction> ReadScript(JsonElement root)
        {
            var actions = new List<ScriptAction>();
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("", $"a script is an object {{ \"{ActionsKey}\": [ entries ] }}, found {Describe(root)}");
                return actions;
            }
            var hasList = false;
            var unknown = false;
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name == ActionsKey)
                {
                    hasList = true;
                    ReadEntries(property.Value, actions);
                }
                else
                {
                    unknown = true;
                    Error(Pointer("", property.Name),
                        $"unknown key '{property.Name}'{DidYouMean(property.Name, [ActionsKey])}; a script has only \"{ActionsKey}\"");
                }
            }
            // A misspelt list is already reported as the unknown key it is.
            if (!hasList && !unknown)
                Error("", $"a script needs \"{ActionsKey}\": [ entries ] (an empty list is a script that does nothing)");
            return actions;
        }

        private void ReadEntries(JsonElement entries, List<ScriptAction> actions)
        {
            if (entries.ValueKind != JsonValueKind.Array)
            {
                Error("/" + ActionsKey, $"\"{ActionsKey}\" expects a list of entries, found {Describe(entries)}");
                return;
            }
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                if (ReadEntry(entry, index) is { } action)
                    actions.Add(action);
                index++;
            }
        }

        private ScriptAction? ReadEntry(JsonElement entry, int index)
        {
            var at = $"/{ActionsKey}/{index}";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Error(at, $"expected {EntryShape}, found {Describe(entry)}");
                return null;
            }

            JsonElement? time = null;
            var found = new List<JsonProperty>();
            var walkSettings = new List<JsonProperty>();
            var unknown = false;
            foreach (var property in entry.EnumerateObject())
            {
                if (property.Name == AtKey)
                    time = property.Value;
                else if (ActionKeys.Contains(property.Name))
                    found.Add(property);
                else if (WalkKeys.Contains(property.Name))
                    walkSettings.Add(property);
                else
                {
                    unknown = true;
                    Error(Pointer(at, property.Name),
                        $"unknown key '{property.Name}'{DidYouMean(property.Name, [AtKey, .. ActionKeys, .. WalkKeys])}; expected {EntryShape}");
                }
            }
            if (walkSettings.Count > 0 && !found.Any(p => p.Name == WalkToKey))
            {
                foreach (var setting in walkSettings)
                    Error(Pointer(at, setting.Name), $"\"{setting.Name}\" belongs to a \"walkTo\" entry");
                unknown = true;
            }

            var seconds = ReadTime(time, at, index);
            if (found.Count == 0)
            {
                // A misspelt action is already reported as the unknown key it is.
                if (!unknown)
                    Error(at, "the entry has no action; expected one of \"move\" ([x, y]), \"release\" (true), \"click\" (an object's name) " +
                          "or \"walkTo\" (an object's name)");
                return null;
            }
            if (found.Count > 1)
            {
                Error(at, $"the entry has {found.Count} actions ({string.Join(" and ", found.Select(p => $"\"{p.Name}\""))}); " +
                          "expected one: write separate entries at the same time, which apply in order");
                return null;
            }
            var action = found[0];
            var actionPath = Pointer(at, action.Name);
            return action.Name switch
            {
                MoveKey => ReadMove(action.Value, actionPath) is { } axes && seconds is { } s ? new MoveAction(index, s, axes) : null,
                ReleaseKey => ReadRelease(action.Value, actionPath) && seconds is { } s ? new ReleaseAction(index, s) : null,
                WalkToKey => ReadWalk(action.Value, actionPath, walkSettings, at, seconds, index),
                _ => ReadName(action.Value, actionPath, "click", "holds the control") is { } name && seconds is { } s
                    ? new ClickAction(index, s, name)
                    : null,
            };
        }

        /// <summary>The entry's time; null (and reported) when missing, wrong or earlier than the one before.</summary>
        private double? ReadTime(JsonElement? time, string at, int index)
        {
            if (time is not { } value)
            {
                Error(at, "the entry has no \"at\": the seconds of game time at which it applies");
                return null;
            }
            var path = at + "/" + AtKey;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || !double.IsFinite(seconds))
            {
                Error(path, $"\"at\" expects seconds of game time (a number), found {Describe(value)}");
                return null;
            }
            if (seconds < 0)
            {
                Error(path, $"\"at\" expects seconds of game time, 0 or more, found {Describe(value)}");
                return null;
            }
            if (seconds < lastTime)
            {
                Error(path, $"times must not go back: {Format(seconds)} comes after {Format(lastTime)} " +
                            $"(/{ActionsKey}/{lastTimeIndex}/{AtKey}); entries are applied in the order written");
                return null;
            }
            lastTime = seconds;
            lastTimeIndex = index;
            return seconds;
        }

        private Vector2? ReadMove(JsonElement value, string path)
        {
            const string shape = "[x, y], each from -1 to 1 (up is +y)";
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
            {
                Error(path, $"\"move\" expects {shape}, found {Describe(value)}");
                return null;
            }
            var axes = new float[2];
            var fine = true;
            for (var i = 0; i < 2; i++)
            {
                var axis = value[i];
                if (axis.ValueKind == JsonValueKind.Number && axis.TryGetDouble(out var number) && number is >= -1 and <= 1)
                {
                    axes[i] = (float)number;
                    continue;
                }
                Error($"{path}/{i}", $"\"move\" expects {shape}, found {Describe(axis)} for {(i == 0 ? "x" : "y")}");
                fine = false;
            }
            return fine ? new Vector2(axes[0], axes[1]) : null;
        }

        private bool ReadRelease(JsonElement value, string path)
        {
            if (value.ValueKind == JsonValueKind.True)
                return true;
            Error(path, $"\"release\" expects true, found {Describe(value)}");
            return false;
        }

        private string? ReadName(JsonElement value, string path, string key, string what)
        {
            if (value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString()))
                return value.GetString();
            Error(path, $"\"{key}\" expects the name of the object that {what}, found {Describe(value)}");
            return null;
        }

        private WalkToAction? ReadWalk(JsonElement value, string path, List<JsonProperty> settings, string at, double? seconds, int index)
        {
            var target = ReadName(value, path, WalkToKey, "the character walks to");
            var within = DefaultWithin;
            var giveUpAfter = DefaultGiveUpAfter;
            var fine = true;
            foreach (var setting in settings)
            {
                var number = setting.Value.ValueKind == JsonValueKind.Number && setting.Value.TryGetDouble(out var n) && double.IsFinite(n) ? n : -1;
                if (setting.Name == WithinKey && number is > 0 and <= 100)
                    within = number;
                else if (setting.Name == GiveUpAfterKey && number is > 0 and <= 86400)
                    giveUpAfter = number;
                else
                {
                    Error(Pointer(at, setting.Name), setting.Name == WithinKey
                        ? $"\"{WithinKey}\" expects the distance at which the walk ends, more than 0 and at most 100, found {Describe(setting.Value)}"
                        : $"\"{GiveUpAfterKey}\" expects the seconds the walk may take, more than 0 and at most a day, found {Describe(setting.Value)}");
                    fine = false;
                }
            }
            return target is not null && fine && seconds is { } s ? new WalkToAction(index, s, target, within, giveUpAfter) : null;
        }

        private void Error(string jsonPath, string message) => errors.Add(new ContentError(path, jsonPath, message));
    }

    private static string Pointer(string parent, string key) =>
        parent + "/" + key.Replace("~", "~0", StringComparison.Ordinal).Replace("/", "~1", StringComparison.Ordinal);

    internal static string Format(double seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private static string Describe(JsonElement json)
    {
        var text = json.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"a list of {json.GetArrayLength()}",
            _ => json.GetRawText(),
        };
        return text.Length > 60 ? text[..57] + "..." : text;
    }

    /// <summary>" (did you mean 'x'?)" when a key is a near miss of one of <paramref name="keys"/>.</summary>
    private static string DidYouMean(string wrong, string[] keys)
    {
        var best = keys.MinBy(key => Distance(wrong.ToLowerInvariant(), key));
        return best is not null && Distance(wrong.ToLowerInvariant(), best) <= Math.Max(2, (wrong.Length + 1) / 2)
            ? $" (did you mean '{best}'?)"
            : "";
    }

    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}

/// <summary>One timed action of an input script; <see cref="Index"/> is its place in the script's "actions".</summary>
internal abstract record ScriptAction(int Index, double At)
{
    /// <summary>Where the entry is in its file, as messages name it.</summary>
    public string JsonPath => $"/{InputScript.ActionsKey}/{Index}";
}

/// <summary>Sets the joystick's axes; they stay until the next move or a release.</summary>
internal sealed record MoveAction(int Index, double At, Vector2 Axes) : ScriptAction(Index, At)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"move [{Axes.X}, {Axes.Y}]");
}

/// <summary>Lets go of the joystick: the axes return to 0.</summary>
internal sealed record ReleaseAction(int Index, double At) : ScriptAction(Index, At)
{
    public override string ToString() => "release";
}

/// <summary>Clicks the clickable control on the object named <see cref="ObjectName"/>.</summary>
internal sealed record ClickAction(int Index, double At, string ObjectName) : ScriptAction(Index, At)
{
    public override string ToString() => $"click '{ObjectName}'";
}

/// <summary>
/// Steers the joystick towards the object named <see cref="Target"/> (round obstacles, along the
/// level's walkable surface) until the character is within <see cref="Within"/> of it on the ground,
/// then lets go; after <see cref="GiveUpAfter"/> seconds without getting there it lets go with a warning.
/// </summary>
internal sealed record WalkToAction(int Index, double At, string Target, double Within, double GiveUpAfter) : ScriptAction(Index, At)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"walk to '{Target}' within {Within}");
}

/// <summary>An input script could not be read; <see cref="Errors"/> holds every mistake found.</summary>
internal sealed class InputScriptException(IReadOnlyList<ContentError> errors) : Exception(Describe(errors))
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;

    private static string Describe(IReadOnlyList<ContentError> errors) =>
        $"The input script has {errors.Count} error{(errors.Count == 1 ? "" : "s")}:" + Environment.NewLine +
        string.Join(Environment.NewLine, errors.Select(e => "  " + e));
}
