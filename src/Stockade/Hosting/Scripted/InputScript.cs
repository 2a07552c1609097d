using System.Globalization;
using Stockade.Engine.Content;

namespace Stockade.Hosting.Scripted;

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
/// commas are allowed. The file is read by the engine's value reader into <see cref="ScriptFile"/>.
/// </summary>
internal sealed class InputScript
{
    /// <summary>How near a walk goes when the entry does not say: about an arm's length.</summary>
    public const double DefaultWithin = 1;

    /// <summary>How long a walk tries when the entry does not say.</summary>
    public const double DefaultGiveUpAfter = 30;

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
        using var document = JsonText.TryParseAuthored(text, out var invalid)
                             ?? throw new InputScriptException([new ContentError(path, invalid.Path, invalid.Problem)]);
        var file = new RecordFile(path, document.RootElement);
        var entries = ScriptFile.Read(file);
        if (file.HasErrors)
            throw new InputScriptException(file.Errors);
        return new InputScript(path, entries.Select((entry, index) => entry.ToAction(index)).ToList());
    }

    internal static string Format(double seconds) => seconds.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One timed action of an input script; <see cref="Index"/> is its place in the script's "actions".</summary>
internal abstract record ScriptAction(int Index, double At)
{
    /// <summary>Where the entry is in its file, as messages name it.</summary>
    public string JsonPath => $"/{ScriptFile.ActionsKey}/{Index}";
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
