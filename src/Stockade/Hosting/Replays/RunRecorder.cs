using Stockade.Engine.Preferences;
using System.IO.Compression;
using Stockade.Engine.UI;
using Stockade.Game.Reader;

namespace Stockade.Hosting.Replays;

/// <summary>
/// Records what drives a run, as it runs: the host calls <see cref="BeforeFrame"/> right before
/// each <see cref="GameEngine.RunFrame"/> (after the devices, the script or the autoplayer have
/// written the frame's input) and <see cref="AfterFrame"/> right after it; clicks and the window's
/// comings and goings between frames reach it from the engine's events, campaign steps from the
/// host (<see cref="Command"/>). The records go into a buffer in memory, a few bytes a frame and no
/// allocation once the buffer has grown; <see cref="Write"/> deflates them into the whole file on
/// the disk (atomically) at the end of the run, or after a failure, up to the last whole frame;
/// <see cref="WriteCopy"/> keeps the run so far while it goes on.
/// </summary>
internal sealed class RunRecorder : IDisposable
{
    private readonly GameEngine engine;
    private readonly byte[] header;
    private readonly MemoryStream body = new(64 * 1024);
    private readonly BinaryWriter writer;
    private readonly StateChecksum checksum = new();
    private readonly uint[] parts = new uint[StateChecksum.Parts];
    private readonly GameReader game;
    private FrameState last = FrameState.Initial;
    private long frames;
    private long nextCheckpoint = 1;
    private bool ended;

    public RunRecorder(GameEngine engine, ReplayHeader start)
    {
        this.engine = engine;
        header = start.ToBytes();
        game = new GameReader(engine);
        writer = new BinaryWriter(body);
        engine.ClickedBetweenFrames += OnClick;
        engine.ApplicationPauseNotified += OnApplicationPause;
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => frames;

    /// <summary>A step of the campaign the host is about to take between frames.</summary>
    public void Command(CampaignCommand command, int argument = 0)
    {
        writer.Write(ReplayFormat.CommandRecord);
        writer.Write((byte)command);
        writer.Write(argument);
    }

    /// <summary>Records the frame about to run for <paramref name="length"/> seconds.</summary>
    public void BeforeFrame(float length)
    {
        var now = FrameState.Of(engine);
        var changes = now.ChangesFrom(last);
        writer.Write(ReplayFormat.FrameRecord);
        writer.Write((byte)changes);
        writer.Write(now.Bits);
        writer.Write(length);
        if ((changes & FrameChanges.Window) != 0)
        {
            writer.Write(now.Window.X);
            writer.Write(now.Window.Y);
        }
        if ((changes & FrameChanges.InterfaceScale) != 0)
            writer.Write(now.InterfaceScale);
        if ((changes & FrameChanges.Pointer) != 0)
        {
            writer.Write(now.Pointer.X);
            writer.Write(now.Pointer.Y);
        }
        if ((changes & FrameChanges.MoveAxes) != 0)
        {
            writer.Write(now.MoveAxes.X);
            writer.Write(now.MoveAxes.Y);
        }
        if ((changes & FrameChanges.TimeScale) != 0)
            writer.Write(now.TimeScale);
        last = now;
        frames++;
    }

    /// <summary>After each whole second of game time, a checksum of the state.</summary>
    public void AfterFrame()
    {
        var time = engine.Clock.TimeAsDouble;
        if (time < nextCheckpoint)
            return;
        nextCheckpoint = (long)Math.Floor(time) + 1;
        checksum.Take(game, parts);
        writer.Write(ReplayFormat.CheckpointRecord);
        writer.Write(frames);
        writer.Write(time);
        foreach (var part in parts)
            writer.Write(part);
    }

    /// <summary>
    /// Writes the recording to <paramref name="path"/>: the header, then the records so far and an
    /// end record. A recording written once is ended: nothing more is recorded into it.
    /// </summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file could not be written.</exception>
    public void Write(string path)
    {
        if (!ended)
        {
            ended = true;
            Detach();
        }
        WriteCopy(path);
    }

    /// <summary>Writes the run so far to <paramref name="path"/> as a whole recording; the recording goes on.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file could not be written.</exception>
    public void WriteCopy(string path)
    {
        writer.Flush();
        using var file = new MemoryStream();
        file.Write(header);
        using (var deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(body.GetBuffer().AsSpan(0, (int)body.Length));
            using var end = new BinaryWriter(deflate, System.Text.Encoding.UTF8, leaveOpen: true);
            end.Write(ReplayFormat.EndRecord);
            end.Write(frames);
            end.Write(engine.Clock.TimeAsDouble);
        }
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
            Directory.CreateDirectory(directory);
        AtomicFile.Write(path, file.GetBuffer().AsSpan(0, (int)file.Length));
    }

    public void Dispose()
    {
        Detach();
        writer.Dispose();
        body.Dispose();
    }

    private void Detach()
    {
        engine.ClickedBetweenFrames -= OnClick;
        engine.ApplicationPauseNotified -= OnApplicationPause;
    }

    private void OnClick(Button button)
    {
        var (path, ordinal) = ControlPlace.Of(button);
        writer.Write(ReplayFormat.ClickRecord);
        writer.Write(path);
        writer.Write(ordinal);
    }

    private void OnApplicationPause(bool paused)
    {
        writer.Write(ReplayFormat.ApplicationPauseRecord);
        writer.Write(paused);
    }
}
