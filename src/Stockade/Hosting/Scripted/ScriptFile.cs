using Stockade.Engine.Content;

namespace Stockade.Hosting.Scripted;

/// <summary>
/// An input script as its file holds it, read by the engine's value reader: each field is a key of
/// the file, its type and range what the key takes. What those cannot say is checked here: the times
/// of the entries, one after another, never go back, and a release is true.
/// </summary>
internal sealed class ScriptFile
{
    public const string ActionsKey = nameof(actions);

    [Authored] private ScriptEntry[] actions;

    /// <summary>
    /// The entries of the script in <paramref name="file"/> that could be read, in the order written
    /// (all of them when the file has no mistakes); every mistake goes to the file.
    /// </summary>
    public static IReadOnlyList<ScriptEntry> Read(RecordFile file)
    {
        var entries = file.Read<ScriptFile>()?.actions ?? [];
        CheckEntries(entries, file);
        return entries;
    }

    private static void CheckEntries(ScriptEntry[] entries, RecordFile file)
    {
        var lastTime = 0.0;
        string? lastTimePath = null;
        foreach (var entry in entries)
        {
            var at = file.PlaceOf(entry) + "/" + ScriptEntry.AtKey;
            if (entry.At is { } seconds)
            {
                if (seconds < lastTime)
                {
                    file.Error(at, $"times must not go back: {InputScript.Format(seconds)} comes after {InputScript.Format(lastTime)} " +
                                   $"({lastTimePath}); entries are applied in the order written");
                }
                else
                {
                    lastTime = seconds;
                    lastTimePath = at;
                }
            }
            if (entry.Release is false)
                file.Error(file.PlaceOf(entry) + "/" + ScriptEntry.ReleaseKey, "expects true, found false");
        }
    }
}

/// <summary>One entry of a script's "actions": the time it applies at and its one action, with a walk's settings.</summary>
[OneOf("action", nameof(move), nameof(release), nameof(click), nameof(walkTo))]
internal sealed class ScriptEntry
{
    public const string AtKey = nameof(at);
    public const string ReleaseKey = nameof(release);

    /// <summary>Seconds of game time since the run started.</summary>
    [Authored(Required = true), AtLeast(0)] private double? at;

    /// <summary>Joystick axes x, y; up is +y.</summary>
    [Authored, Range(-1, 1)] private Vector2? move;

    [Authored] private bool? release;

    /// <summary>The name of the object whose control is clicked.</summary>
    [Authored, NotBlank] private string? click;

    /// <summary>The name of the object the character walks to.</summary>
    [Authored, NotBlank] private string? walkTo;

    /// <summary>How near the walk goes.</summary>
    [Authored, Positive(Max = 100), OnlyWith(nameof(walkTo))] private double within = InputScript.DefaultWithin;

    /// <summary>How long the walk tries: at most a day.</summary>
    [Authored, Positive(Max = 24 * 60 * 60), OnlyWith(nameof(walkTo))] private double giveUpAfter = InputScript.DefaultGiveUpAfter;

    public double? At => at;

    public bool? Release => release;

    /// <summary>The entry's action, <paramref name="index"/> its place in the list; only for an entry read without mistakes.</summary>
    public ScriptAction ToAction(int index)
    {
        var seconds = at!.Value;
        if (move is { } axes)
            return new MoveAction(index, seconds, axes);
        if (click is { } name)
            return new ClickAction(index, seconds, name);
        if (walkTo is { } target)
            return new WalkToAction(index, seconds, target, within, giveUpAfter);
        return new ReleaseAction(index, seconds);
    }
}
