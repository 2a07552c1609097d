using System.Reflection;

namespace Stockade.Hosting.Runs;

/// <summary>The game's version, as the build stamps it (the project's version, and the commit when the build knows it).</summary>
internal static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
