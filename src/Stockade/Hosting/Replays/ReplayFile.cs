/*
 * Turns the bytes of a recording into a header and an ordered list of records that a player can
 * step through. Reading goes in stages: the path overload loads the file, the byte overload reads
 * the plain header and unpacks the deflated rest into memory, and ReadRecords walks that body
 * until its end record. Frame records store only what changed, so ReadFrame rebuilds a full state
 * from the state before it, starting at FrameState.Initial. The running frame count ties the
 * stages together: checksums and the end record must agree with it.
 */
using System.IO.Compression;
using System.Text;

namespace Stockade.Hosting.Replays;

/// <summary>One record of a recording, in the order the run met them.</summary>
internal abstract record ReplayRecord;

/// <summary>
/// State is the complete input and clock, already merged with earlier frames, so a player can apply
/// it alone. Length is in seconds, from 0 to ReplayFormat.MaxFrameLength.
/// </summary>
internal sealed record FrameEntry(FrameState State, float Length) : ReplayRecord;

/// <summary>
/// Ordinal counts from zero among the controls sharing Path, in the scene's order, as
/// ControlPlace.Find expects: 2 means the third of them.
/// </summary>
internal sealed record ClickEntry(string Path, int Ordinal) : ReplayRecord;

internal sealed record ApplicationPauseEntry(bool Paused) : ReplayRecord;

/// <summary>
/// Argument is handed on with the command unchecked here; the hosts pass it to HostMenus.TakeStep
/// as the level.
/// </summary>
internal sealed record CommandEntry(CampaignCommand Command, int Argument) : ReplayRecord;

/// <summary>
/// Frame is the number of frames that came before this record. Parts line up by index with
/// StateChecksum.PartNames, which is how a differing part gets its name.
/// </summary>
internal sealed record CheckpointEntry(long Frame, double Time, uint[] Parts) : ReplayRecord;

/// <summary>
/// A recording read from its file with the care a save gets: anything that is not a whole
/// recording of this format (another file, a later version, a cut-short or damaged body, a number
/// no run could have) is one <see cref="ReplayException"/> saying what, never a crash.
/// </summary>
internal sealed class ReplayFile
{
    /// <summary>The most a body may hold unpacked: hours of frames, far from what memory could not take.</summary>
    private const long MaxBodyBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Only ReadRecords calls this, once the end record has confirmed the count, so Frames equals
    /// the number of FrameEntry items in Records.
    /// </summary>
    private ReplayFile(ReplayHeader header, List<ReplayRecord> records, long frames, double time)
    {
        Header = header;
        Records = records;
        Frames = frames;
        Time = time;
    }

    public ReplayHeader Header { get; }

    /// <summary>
    /// The order is the playback order: clicks, pauses and commands stand before the frame they
    /// affect, and a checksum is compared only when it directly follows its frame. The end record
    /// is not in the list.
    /// </summary>
    public IReadOnlyList<ReplayRecord> Records { get; }

    /// <summary>Frames the recorded run ran.</summary>
    public long Frames { get; }

    /// <summary>Game time at the recorded run's end.</summary>
    public double Time { get; }

    /// <exception cref="ReplayException">The file cannot be read or is no whole recording.</exception>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"it cannot be read: {e.Message}");
        }
        return Read(bytes);
    }

    /// <exception cref="ReplayException">The bytes are no whole recording.</exception>
    public static ReplayFile Read(byte[] bytes)
    {
        if (bytes.Length == 0)
            throw new ReplayException("it is empty");
        using var stream = new MemoryStream(bytes, writable: false);
        // Reading the header leaves the stream at the first deflated byte, where the unpacking
        // below picks up, so nothing may read from the stream in between.
        using var headerReader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var header = ReplayHeader.Read(headerReader);
        var body = new MemoryStream();
        try
        {
            using var inflate = new DeflateStream(stream, CompressionMode.Decompress);
            var buffer = new byte[81920];
            int read;
            while ((read = inflate.Read(buffer)) > 0)
            {
                body.Write(buffer, 0, read);
                // Checked after each chunk rather than at the end, so a small file that unpacks
                // enormously is stopped at most one buffer past the limit.
                if (body.Length > MaxBodyBytes)
                    throw new ReplayException($"its records unpack to more than {MaxBodyBytes / (1024 * 1024)} MiB");
            }
        }
        catch (InvalidDataException)
        {
            throw new ReplayException($"its records are damaged (they do not unpack after {body.Length} bytes)");
        }
        // Writing left the position at the end; without the rewind the first ReadByte would report
        // a body cut short.
        body.Position = 0;
        return ReadRecords(header, new BinaryReader(body, Encoding.UTF8));
    }

    /// <summary>
    /// Reads one tag byte, then that record's fields, with no lengths stored between records. A
    /// field added or dropped on one side therefore shifts everything after it. Only the end record
    /// returns; running out of bytes first means the file is cut short.
    /// </summary>
    private static ReplayFile ReadRecords(ReplayHeader header, BinaryReader reader)
    {
        var records = new List<ReplayRecord>();
        var last = FrameState.Initial;
        long frames = 0;
        try
        {
            while (true)
            {
                var tag = reader.ReadByte();
                switch (tag)
                {
                    case ReplayFormat.FrameRecord:
                        var (state, length) = ReadFrame(reader, last, frames);
                        records.Add(new FrameEntry(state, length));
                        // The next frame's unchanged fields come from this one, so skipping this
                        // would lose every change made since the start.
                        last = state;
                        frames++;
                        break;
                    case ReplayFormat.ClickRecord:
                        records.Add(new ClickEntry(reader.ReadString(), reader.ReadInt32()));
                        break;
                    case ReplayFormat.ApplicationPauseRecord:
                        records.Add(new ApplicationPauseEntry(reader.ReadBoolean()));
                        break;
                    case ReplayFormat.CommandRecord:
                        var command = (CampaignCommand)reader.ReadByte();
                        // The cast accepts any byte, so the check is what keeps out values other
                        // than 1 to 3. The message says frames + 1 because the step belongs to the
                        // frame still to come.
                        if (!Enum.IsDefined(command))
                            throw new ReplayException($"it holds an unknown campaign step ({(byte)command}) before frame {frames + 1}");
                        records.Add(new CommandEntry(command, reader.ReadInt32()));
                        break;
                    case ReplayFormat.CheckpointRecord:
                        var frame = reader.ReadInt64();
                        var time = reader.ReadDouble();
                        var parts = new uint[StateChecksum.Parts];
                        for (var i = 0; i < parts.Length; i++)
                            parts[i] = reader.ReadUInt32();
                        // A checksum belongs after the frames already read: following 60 frame
                        // records it must name frame 60.
                        if (frame != frames || !double.IsFinite(time))
                            throw new ReplayException($"its checksum after frame {frames} names frame {frame} at {time} s");
                        records.Add(new CheckpointEntry(frame, time, parts));
                        break;
                    case ReplayFormat.EndRecord:
                        var endFrames = reader.ReadInt64();
                        var endTime = reader.ReadDouble();
                        if (endFrames != frames)
                            throw new ReplayException($"its end says {endFrames} frames, but it holds {frames}");
                        return new ReplayFile(header, records, frames, endTime);
                    default:
                        throw new ReplayException($"it holds a record of unknown kind {tag} after frame {frames}");
                }
            }
        }
        catch (EndOfStreamException)
        {
            throw new ReplayException($"it ends after frame {frames} without its end record (the file is cut short)");
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayException($"a control's name after frame {frames} is not text");
        }
    }

    /// <summary>
    /// The fields must be read in this order, since the flags say which are present but not where.
    /// With only Pointer set, the record holds the flags, the bits, the length and two floats, and
    /// the rest is taken from last.
    /// </summary>
    private static (FrameState, float) ReadFrame(BinaryReader reader, FrameState last, long before)
    {
        var changes = (FrameChanges)reader.ReadByte();
        var bits = reader.ReadByte();
        var length = reader.ReadSingle();
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(length >= 0 && length <= ReplayFormat.MaxFrameLength))
            throw new ReplayException($"frame {before + 1} lasts {length} s, which no frame does");
        var window = (changes & FrameChanges.Window) != 0 ? ReadVector(reader) : last.Window;
        var scale = (changes & FrameChanges.InterfaceScale) != 0 ? reader.ReadSingle() : last.InterfaceScale;
        var pointer = (changes & FrameChanges.Pointer) != 0 ? ReadVector(reader) : last.Pointer;
        var axes = (changes & FrameChanges.MoveAxes) != 0 ? ReadVector(reader) : last.MoveAxes;
        var timeScale = (changes & FrameChanges.TimeScale) != 0 ? reader.ReadSingle() : last.TimeScale;
        if (!float.IsFinite(timeScale) || timeScale < 0 || !float.IsFinite(axes.X) || !float.IsFinite(axes.Y))
            throw new ReplayException($"frame {before + 1} holds a speed or a stick that no run has");
        // The pause and the bits are taken from this record alone, never carried over: a frame
        // without the Paused flag runs unpaused.
        return (new FrameState(window, scale, pointer, axes, timeScale, (changes & FrameChanges.Paused) != 0, bits), length);
    }

    private static Vector2 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());
}
