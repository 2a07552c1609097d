namespace Stockade.Hosting.Balance;

/// <summary>
/// How to start the game itself as a child process: its own launcher beside its assembly, or the
/// runtime's host with the assembly where there is no launcher (a build that made none).
/// </summary>
internal sealed record GameExecutable(string File, IReadOnlyList<string> LeadingArguments)
{
    public static GameExecutable Find()
    {
        // The folder the game runs from; a native build has no assembly file of its own there.
        var folder = AppContext.BaseDirectory;
        var assembly = Path.Combine(folder, "Stockade.dll");
        var launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? "Stockade.exe" : "Stockade");
        if (System.IO.File.Exists(launcher))
            return new GameExecutable(launcher, []);
        // The SDK names its host to the processes it starts; elsewhere the host is found on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } named ? named : "dotnet";
        return new GameExecutable(host, [assembly]);
    }
}
