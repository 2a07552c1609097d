/*
 * Parses a WAV file into its sample rate and samples, failing the calling test at the first header
 * field that does not fit. It accepts just the plain layout: a 44-byte header, then mono 16-bit
 * PCM up to the end of the file.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stockade.Host.Tests;

/// <summary>Reads back a WAV file the game wrote, checking every field of its header as a player would.</summary>
internal static class WavReading
{
    public sealed record Recording(int SampleRate, short[] Samples)
    {
        public double Seconds => (double)Samples.Length / SampleRate;

        /// <summary>
        /// Widened to int first, because Math.Abs on the short -32768 throws.
        /// </summary>
        public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s));
    }

    public static Recording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, $"{path} is {bytes.Length} bytes, shorter than a header");
        string Tag(int at) => Encoding.ASCII.GetString(bytes, at, 4);
        uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
        ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));

        Assert.Equal(("RIFF", "WAVE", "fmt ", "data"), (Tag(0), Tag(8), Tag(12), Tag(36)));
        // The RIFF size leaves out its own tag and size field: a 48-byte file states 40 here and 4
        // in the data chunk, which makes two samples.
        Assert.Equal((uint)bytes.Length - 8, U32(4));
        Assert.Equal(16u, U32(16));
        var (format, channels, rate, byteRate, blockAlign, bits) = (U16(20), U16(22), U32(24), U32(28), U16(32), U16(34));
        Assert.Equal((1, 1, 16), (format, channels, bits));
        Assert.Equal((rate * 2, 2), (byteRate, blockAlign));
        Assert.Equal((uint)bytes.Length - 44, U32(40));
        var samples = new short[(bytes.Length - 44) / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return new Recording((int)rate, samples);
    }
}
