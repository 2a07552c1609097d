using System.Runtime.InteropServices;

namespace Stockade.Host.Tests;

/// <summary>Named pipes and hard links for tests, which .NET does not make (Linux only).</summary>
internal static class SpecialFiles
{
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Whether permission bits are ignored, as they are for root.</summary>
    public static bool IgnoresPermissions => Environment.IsPrivilegedProcess;

    public static void MakePipe(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0)
            throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
    }

    public static void HardLink(string existing, string link)
    {
        if (HardLinkTo(existing, link) != 0)
            throw new IOException($"link {existing} {link} failed: error {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int HardLinkTo([MarshalAs(UnmanagedType.LPUTF8Str)] string existing,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string link);
}
