using System.Buffers.Binary;

namespace Stockade.Audio;

/// <summary>The header of a WAV file of 16-bit mono samples: the plain 44-byte one every player reads.</summary>
internal static class WavFormat
{
    public const int HeaderLength = 44;

    public const int BytesPerSample = sizeof(short);

    /// <summary>The most samples a file can hold: its sizes are 32-bit numbers.</summary>
    public const long MaxSamples = (uint.MaxValue - (HeaderLength - 8)) / BytesPerSample;

    /// <summary>Writes the header of a file of <paramref name="sampleCount"/> samples at <paramref name="sampleRate"/>.</summary>
    public static void WriteHeader(Span<byte> header, int sampleRate, long sampleCount)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleCount, MaxSamples);
        var data = (uint)(sampleCount * BytesPerSample);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], data + HeaderLength - 8);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
    }
}
