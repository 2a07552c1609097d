namespace Stockade.Engine;

/// <summary>
/// A component that registers a scene's single instances with its container. Installers run when
/// the scene is set up, in scene order, before any field is injected or any creation step runs.
/// </summary>
public abstract class SceneInstaller : Component
{
    public abstract void InstallBindings(Container container);
}
