using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Hosting.Scripted;

/// <summary>
/// Plays an input script into the engine's input. The host calls <see cref="BeforeFrame"/> right
/// before each frame: every action whose time has come by the game time at which that frame starts
/// is applied, in order. A move holds the joystick's axes from then on (written into
/// <see cref="GameEngine.Input"/> before every frame, so the script's axes win over the devices'
/// while it holds them) until a release lets go and hands them back.
/// A walk steers the axes frame by frame until the character is near its target (see <see cref="ScriptedWalk"/>);
/// a move, a release or another walk ends it.
/// A click on a control that is not there or cannot be clicked at that moment is a fault of the run,
/// not of the file: it is reported as a warning naming the entry and its time, and the run goes on.
/// </summary>
internal sealed class InputScriptPlayer(InputScript script, ILog log)
{
    /// <summary>
    /// An action is due when the frame starts less than this before its time: frame lengths such as
    /// 1/50 s are not exact in binary and fall short of a whole second by a little more each frame.
    /// It is far below any frame's length.
    /// </summary>
    public const double TimeTolerance = 1e-4;

    private readonly List<PlayedAction> played = [];
    private int next;
    private Vector2? heldAxes;
    private ScriptedWalk? walk;

    public InputScript Script => script;

    /// <summary>What has been applied so far, in order, with the frame and game time it was applied at.</summary>
    public IReadOnlyList<PlayedAction> Played => played;

    /// <summary>The actions whose time the run has not reached (yet).</summary>
    public IEnumerable<ScriptAction> Unplayed => script.Actions.Skip(next);

    /// <summary>Applies the actions due by the start of the frame about to run.</summary>
    public void BeforeFrame(GameEngine engine)
    {
        var now = engine.Clock.TimeAsDouble;
        while (next < script.Actions.Count && script.Actions[next].At <= now + TimeTolerance)
        {
            var action = script.Actions[next++];
            var frame = engine.Clock.FrameCount + 1;
            played.Add(new PlayedAction(action, frame, now, null));
            if (Apply(action, engine) is { } warning)
                Warn(played.Count - 1, warning, frame);
        }
        if (walk is not null)
            Walk(engine, now);
        if (heldAxes is { } axes)
            engine.Input.MoveAxes = axes;
    }

    /// <summary>Steers a walk under way for the frame about to run, or ends it.</summary>
    private void Walk(GameEngine engine, double now)
    {
        if (walk!.Steer(engine, out var outcome) is { } axes)
        {
            heldAxes = axes;
            return;
        }
        var index = walk.PlayedIndex;
        walk = null;
        LetGo(engine);
        if (outcome is null)
            played[index] = played[index] with { Reached = now };
        else
            Warn(index, outcome, engine.Clock.FrameCount + 1);
    }

    private void Warn(int playedIndex, string warning, long frame)
    {
        var entry = played[playedIndex];
        played[playedIndex] = entry with { Warning = warning };
        var action = entry.Action;
        log.Warning($"input script {script.Path}: {action.JsonPath} ({action} at {InputScript.Format(action.At)} s), " +
                    $"frame {frame}: {warning}; the run goes on");
    }

    private void LetGo(GameEngine engine)
    {
        heldAxes = null;
        engine.Input.MoveAxes = Vector2.Zero;
        engine.ActiveScene?.UI.Joystick?.Release();
    }

    /// <summary>Says which actions a run that ended at <paramref name="endTime"/> never reached.</summary>
    public void ReportUnplayed(double endTime)
    {
        var left = Unplayed.ToList();
        if (left.Count == 0)
            return;
        var from = $"{left[0].JsonPath} at {InputScript.Format(left[0].At)} s";
        log.Warning($"input script {script.Path}: the run ended at " +
                    string.Create(CultureInfo.InvariantCulture, $"{endTime:0.###} s of game time, ") +
                    (left.Count == 1 ? $"before {from}, which was not played" : $"before {left.Count} entries, from {from}, which were not played"));
    }

    /// <summary>Applies one action; returns why it had no effect, or null.</summary>
    private string? Apply(ScriptAction action, GameEngine engine)
    {
        switch (action)
        {
            case MoveAction move:
                walk = null;
                heldAxes = move.Axes;
                return null;
            case ReleaseAction:
                walk = null;
                LetGo(engine);
                return null;
            case WalkToAction walkTo:
                walk = new ScriptedWalk(walkTo, played.Count - 1, engine.Clock.TimeAsDouble);
                return null;
            case ClickAction click:
                return Click(click.ObjectName, engine.ActiveScene);
            default:
                throw new InvalidOperationException($"an input script action of type {action.GetType().Name} has no player");
        }
    }

    private static string? Click(string name, Scene? scene)
    {
        if (scene is null)
            return $"cannot click '{name}': no scene is loaded";
        if (scene.UI.Click(name))
            return null;
        var buttons = scene.FindAll<Button>(includeInactive: true).Where(b => b.Name == name).ToList();
        if (buttons.Count == 0)
            return $"scene '{scene.Name}' has no control on an object named '{name}'";
        return buttons.Any(b => b.IsActiveAndEnabled)
            ? $"the control '{name}' in scene '{scene.Name}' is not interactable now"
            : $"the control '{name}' in scene '{scene.Name}' is hidden or switched off now";
    }
}

/// <summary>
/// One applied action: in frame <see cref="Frame"/> (the first frame is 1), which started at
/// <see cref="Time"/> seconds of game time; <see cref="Warning"/> says why it had no effect.
/// </summary>
internal sealed record PlayedAction(ScriptAction Action, long Frame, double Time, string? Warning)
{
    /// <summary>For a walk: the game time at the start of the frame in which the character was near enough; null if it never was.</summary>
    public double? Reached { get; init; }
}
