namespace Stockade.Engine.Content;

/// <summary>
/// Sets a loaded scene up: copies its authored objects, lets its installers bind the scene's single
/// instances, fills every injected field, then runs all creation steps (start steps follow before
/// the first frame).
/// </summary>
internal static class SceneBuilder
{
    public static void Instantiate(SceneDefinition definition, Scene scene)
    {
        var roots = Cloner.CloneAll(definition.Roots, scene);
        var objects = new List<SceneObject>();
        foreach (var root in roots)
            root.CollectSubtree(objects);

        foreach (var o in objects)
        {
            foreach (var installer in o.Components.OfType<SceneInstaller>())
                installer.InstallBindings(scene.Container);
        }
        foreach (var o in objects)
        {
            foreach (var component in o.Components)
                scene.Container.Inject(component, o.Origin);
        }
        scene.AttachAll(roots);
    }
}
