namespace Stockade.Engine;

/// <summary>
/// Binds services every scene of an engine can have injected, over the platform's (the save store,
/// the sound, vibration, analytics, the display, the log), which are bound before it runs. An
/// installer is found among the content's types and made once per engine; what it binds is shared
/// by the engine's scenes.
/// </summary>
public abstract class ServiceInstaller
{
    /// <summary>Binds the services into <paramref name="services"/>, resolving what they are made of from it.</summary>
    public abstract void InstallServices(Container services);
}
