using System.Globalization;
using Stockade.Game.Reader;

namespace Stockade.Hosting.Replays;

/// <summary>
/// Plays a recording into an engine, frame by frame: <see cref="BeforeFrame"/> takes what the run
/// did between frames (clicks, the window's comings and goings, campaign steps) and gives the
/// engine the next frame's input and clock; the host runs the frame for the length it returns;
/// <see cref="AfterFrame"/> compares the state with the checksum the run took there, if it took
/// one. The first difference is where the playback parts from the recording: <see cref="Parted"/>
/// says where and in which part.
/// </summary>
internal sealed class ReplayPlayer(ReplayFile file, GameEngine engine, Action<CampaignCommand, int> command)
{
    private readonly StateChecksum checksum = new();
    private readonly uint[] parts = new uint[StateChecksum.Parts];
    private readonly GameReader game = new(engine);
    private int next;
    private long frame;

    public ReplayFile File => file;

    /// <summary>Frames played so far.</summary>
    public long Frame => frame;

    /// <summary>Every frame has been played (or the playback parted).</summary>
    public bool IsDone => Parted is not null || !HasFrameAhead();

    /// <summary>Checksums compared so far, all equal.</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>Where the playback first differed from the recording ("at 12.35 s of game time (frame 741); the first part to differ: character"); null while it agrees.</summary>
    public string? Parted { get; private set; }

    /// <summary>A click the recording holds found no control to click; null while every one did.</summary>
    public string? MissedClick { get; private set; }

    /// <summary>Applies what came before the next frame and gives the engine its input; returns the frame's length.</summary>
    public float BeforeFrame()
    {
        while (next < file.Records.Count)
        {
            switch (file.Records[next++])
            {
                case ClickEntry click:
                    if (ControlPlace.Find(engine.ActiveScene, click.Path, click.Ordinal) is { } button)
                        button.Click();
                    else
                        MissedClick ??= $"before frame {frame + 1} there was no control {click.Path} to click";
                    break;
                case ApplicationPauseEntry pause:
                    engine.NotifyApplicationPause(pause.Paused);
                    break;
                case CommandEntry step:
                    command(step.Command, step.Argument);
                    break;
                case FrameEntry entry:
                    entry.State.ApplyTo(engine);
                    frame++;
                    return entry.Length;
            }
        }
        throw new InvalidOperationException("The recording has no frame left.");
    }

    /// <summary>Compares the state with the recording's checksum after this frame, if it has one there.</summary>
    public void AfterFrame()
    {
        if (next >= file.Records.Count || file.Records[next] is not CheckpointEntry expected)
            return;
        next++;
        checksum.Take(game, parts);
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] == expected.Parts[i])
                continue;
            Parted = string.Create(CultureInfo.InvariantCulture,
                $"at {expected.Time:0.00} s of game time (frame {expected.Frame}){DescribeTime()}; the first part to differ: {StateChecksum.PartNames[i]}");
            return;
        }
        CheckpointsMatched++;

        string DescribeTime()
        {
            var now = engine.Clock.TimeAsDouble;
            return now == expected.Time ? "" : string.Create(CultureInfo.InvariantCulture, $", played to {now:0.00} s");
        }
    }

    private bool HasFrameAhead()
    {
        for (var i = next; i < file.Records.Count; i++)
        {
            if (file.Records[i] is FrameEntry)
                return true;
        }
        return false;
    }
}
