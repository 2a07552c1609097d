using Stockade.Engine.Navigation;
using Stockade.Reading;

namespace Stockade.Game.Core;

/// <summary>
/// A scene read as a level: its parts are the game's components, found by the model's kinds of part
/// (each implemented by one kind of component), and its ways those of its navigation surface.
/// </summary>
public sealed class SceneLevel(Scene scene) : ILevel, IWays
{
    public Scene Scene => scene;

    public string Name => scene.Name;

    public IWays Ways => this;

    public void FindAll<T>(List<T> into, bool alsoHidden = false) where T : class => scene.FindAll(into, alsoHidden);

    public T? FindFirst<T>(bool alsoHidden = false) where T : class => scene.FindFirst<T>(alsoHidden);

    public bool FindWay(Vector3 from, Vector3 to, List<Vector3> corners) =>
        scene.Navigation.FindPath(from, to, corners) != PathStatus.Invalid;

    public int CountObjects()
    {
        var count = 0;
        foreach (var root in scene.RootObjects)
            count += Count(root.Transform);
        return count;

        static int Count(Transform node)
        {
            var total = 1;
            foreach (var child in node.Children)
                total += Count(child);
            return total;
        }
    }
}
