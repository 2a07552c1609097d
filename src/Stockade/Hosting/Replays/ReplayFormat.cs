namespace Stockade.Hosting.Replays;

/// <summary>
/// The layout of a recording (a ".stkr" file; docs/replays.md has it in full). A header, as is:
/// the magic "STKREPLY", the format's version, the game's version, a hash of the content, the
/// seed, the refresh rate the run reported to the game and the save the run started from. Then,
/// deflated, the records in the order they happened: what was done between two frames (a click on
/// a control, the window going away or coming back, a campaign step such as a restart), each frame
/// (its length, the clock's pause and speed and the input the game saw, only what changed since
/// the frame before), a checksum of the game's state after each whole second of game time, and an
/// end record. All numbers little-endian.
/// </summary>
internal static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "STKREPLY"u8;

    public const ushort Version = 1;

    /// <summary>The file name's ending.</summary>
    public const string Extension = ".stkr";

    /// <summary>A saved start larger than this is no save of this game.</summary>
    public const int MaxSaveBytes = 64 * 1024 * 1024;

    /// <summary>A frame longer than the engine's clamp is no frame of a run.</summary>
    public const float MaxFrameLength = 10f;

    public const byte FrameRecord = 1;
    public const byte ClickRecord = 2;
    public const byte ApplicationPauseRecord = 3;
    public const byte CommandRecord = 4;
    public const byte CheckpointRecord = 5;
    public const byte EndRecord = 0xFF;
}

/// <summary>
/// Which parts of a frame's input changed since the frame before, as a frame record's first byte
/// says; its top bit is the clock's pause in that frame.
/// </summary>
[Flags]
internal enum FrameChanges : byte
{
    None = 0,
    Window = 1,
    InterfaceScale = 2,
    Pointer = 4,
    MoveAxes = 8,
    TimeScale = 16,
    Paused = 128,
}

/// <summary>The one-frame presses and held states of a frame, as its second byte holds them (the focus move in the top three bits).</summary>
[Flags]
internal enum FrameBits : byte
{
    None = 0,
    PointerDown = 1,
    PointerPressed = 2,
    Confirm = 4,
    NextControl = 8,
    PreviousControl = 16,
}

/// <summary>A step of the campaign the host took between frames.</summary>
internal enum CampaignCommand : byte
{
    Continue = 1,
    Play = 2,
    Restart = 3,
}
