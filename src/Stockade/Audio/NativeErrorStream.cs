using System.Runtime.InteropServices;

namespace Stockade.Audio;

/// <summary>
/// Keeps native libraries quiet for a moment. While the audio device is looked for, the sound
/// libraries underneath raylib print their own complaints about every card and server they do
/// not find straight to the process's error stream, dozens of lines on a machine without sound;
/// the game says it once itself.
/// </summary>
internal static partial class NativeErrorStream
{
    private const int ErrorStream = 2;
    private const int WriteOnly = 1;

    /// <summary>Runs <paramref name="action"/> with the process's error stream pointed at nothing (where the system allows it).</summary>
    public static T Silenced<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return action();
        Console.Error.Flush();
        int saved;
        try
        {
            saved = Dup(ErrorStream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return action();
        }
        if (saved < 0)
            return action();
        var nothing = Open("/dev/null", WriteOnly);
        if (nothing < 0)
        {
            Close(saved);
            return action();
        }
        Dup2(nothing, ErrorStream);
        Close(nothing);
        try
        {
            return action();
        }
        finally
        {
            Dup2(saved, ErrorStream);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int descriptor, int replaced);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
