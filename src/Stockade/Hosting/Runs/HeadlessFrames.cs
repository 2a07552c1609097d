namespace Stockade.Hosting.Runs;

/// <summary>
/// The frame lengths of a headless run: 1/fps seconds each, and the last one what remains, so that
/// the game time at the end is the time asked for. Each length makes up for the rounding of the
/// ones before it (a length is a float, and 1/60 is not exact in binary), so that a long run does
/// not drift.
/// </summary>
internal static class HeadlessFrames
{
    /// <summary>
    /// A fraction of a frame that does not make a frame of its own: 0.3 s at 10 fps is three frames,
    /// though 0.3 in binary is a hair more than three tenths.
    /// </summary>
    private const double FrameTolerance = 1e-6;

    public static long Count(double seconds, double fps) =>
        Math.Max(1, (long)Math.Ceiling(seconds * fps - FrameTolerance));

    public static IEnumerable<float> Lengths(double seconds, double fps)
    {
        var count = Count(seconds, fps);
        var given = 0.0;
        for (long frame = 1; frame <= count; frame++)
        {
            var end = frame == count ? seconds : frame / fps;
            var length = (float)(end - given);
            given += length;
            yield return length;
        }
    }
}
