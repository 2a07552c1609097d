namespace Stockade.Engine.Navigation;

/// <summary>A scene's walkable surface and navigation agents, advanced once per frame after the per-frame steps.</summary>
public sealed class NavigationSystem
{
    internal NavigationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Answers waiting path requests and moves every agent by <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
    }
}
