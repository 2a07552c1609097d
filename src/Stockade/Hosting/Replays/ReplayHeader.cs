using System.Security.Cryptography;
using System.Text;

namespace Stockade.Hosting.Replays;

/// <summary>What a recorded run started from: the game's version, its content, the seed, the refresh rate it reported to the game, and the save.</summary>
internal sealed record ReplayHeader(string GameVersion, byte[] ContentHash, int Seed, int RefreshRate, byte[] Save)
{
    public byte[] ToBytes()
    {
        using var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(ReplayFormat.Magic);
            writer.Write(ReplayFormat.Version);
            writer.Write(GameVersion);
            writer.Write(ContentHash);
            writer.Write(Seed);
            writer.Write(RefreshRate);
            writer.Write(Save.Length);
            writer.Write(Save);
        }
        return bytes.ToArray();
    }

    /// <summary>Reads the header at the start of <paramref name="reader"/>.</summary>
    /// <exception cref="ReplayException">It is no recording, one of a later format, or cut short.</exception>
    public static ReplayHeader Read(BinaryReader reader)
    {
        try
        {
            var magic = reader.ReadBytes(ReplayFormat.Magic.Length);
            if (!magic.AsSpan().SequenceEqual(ReplayFormat.Magic))
                throw new ReplayException("it is not a recording of this game (it does not start with STKREPLY)");
            var version = reader.ReadUInt16();
            if (version != ReplayFormat.Version)
                throw new ReplayException($"it is in format version {version}; this game reads version {ReplayFormat.Version}");
            var gameVersion = reader.ReadString();
            var hash = reader.ReadBytes(32);
            if (hash.Length != 32)
                throw new EndOfStreamException();
            var seed = reader.ReadInt32();
            var refreshRate = reader.ReadInt32();
            var saveLength = reader.ReadInt32();
            if (saveLength is < 0 or > ReplayFormat.MaxSaveBytes)
                throw new ReplayException($"its saved start claims {saveLength} bytes, which no save has");
            var save = reader.ReadBytes(saveLength);
            if (save.Length != saveLength)
                throw new EndOfStreamException();
            if (refreshRate is < 1 or > 1000)
                throw new ReplayException($"its refresh rate {refreshRate} is no screen's");
            return new ReplayHeader(gameVersion, hash, seed, refreshRate, save);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayException("it ends inside its header (the file is cut short)");
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayException("its game version is not text");
        }
    }

    /// <summary>A hash of every content file (names and bytes, in name order), so a recording knows the content it was made with.</summary>
    public static byte[] HashContent(string directory)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var root = Path.GetFullPath(directory);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                     .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            sha.AppendData(File.ReadAllBytes(Path.Combine(root, file)));
        }
        return sha.GetHashAndReset();
    }
}

/// <summary>A recording that cannot be played; the message says what is wrong with it, to follow "the recording PATH cannot be played: ".</summary>
internal sealed class ReplayException(string message) : Exception(message);
