using Stockade.Game.Combat;
using Stockade.Game.Player;

namespace Stockade.Game.Level;

/// <summary>
/// Which scenes are levels, and the objects a level holds exactly one of. A scene is a level when a
/// level table names it or when it holds any of those objects; the start-up scene holds none of
/// them. The game finds each of them as the scene's only one: a second level controller pays a win
/// twice, a second enemy base wins the level when either falls, and with none the level never ends.
/// </summary>
public static class LevelScenes
{
    private static readonly (Type Type, string What)[] OnlyOnes =
    [
        (typeof(LevelController), "level controller"),
        (typeof(LevelUIController), "HUD"),
        (typeof(PlayerMoveController), "character"),
        (typeof(EnemyBase), "enemy base"),
    ];

    public static bool IsLevel(ContentLibrary content, SceneDefinition scene) =>
        content.Assets.Values.OfType<LoadLevelManager>().Any(table => Names(table, scene.Name)) ||
        OnlyOnes.Any(one => Holders(scene, one.Type).Count > 0);

    /// <summary>A problem for each of those objects the scene holds none or more than one of (inactive ones count).</summary>
    public static IEnumerable<string> CountProblems(SceneDefinition scene)
    {
        foreach (var (type, what) in OnlyOnes)
        {
            var holders = Holders(scene, type);
            if (holders.Count == 0)
                yield return $"a level holds exactly one {what} ({type.Name}), and this one has none";
            else if (holders.Count > 1)
                yield return $"a level holds exactly one {what} ({type.Name}), and this one has {holders.Count}: {string.Join(", ", holders)}";
        }
    }

    private static bool Names(LoadLevelManager table, string scene)
    {
        for (var level = 1; level <= table.TotalLevels; level++)
        {
            if (LoadLevelManager.SceneName(level) == scene)
                return true;
        }
        return false;
    }

    /// <summary>The paths of the scene's authored objects that hold a <paramref name="type"/>, in hierarchy order.</summary>
    private static List<string> Holders(SceneDefinition scene, Type type)
    {
        var found = new List<string>();
        var pending = new Stack<Transform>(scene.Roots.Reverse().Select(r => r.Transform));
        while (pending.TryPop(out var at))
        {
            if (at.SceneObject.Components.Any(type.IsInstanceOfType))
                found.Add(at.HierarchyPath());
            for (var i = at.Children.Count - 1; i >= 0; i--)
                pending.Push(at.Children[i]);
        }
        return found;
    }
}
