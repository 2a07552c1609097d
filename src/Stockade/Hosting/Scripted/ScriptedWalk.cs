using Stockade.Autoplay;
using Stockade.Engine.Mathematics;
using Stockade.Game.Core;
using Stockade.Game.Player;

namespace Stockade.Hosting.Scripted;

/// <summary>
/// A walk an input script asked for: each frame it points the joystick at the next corner of the
/// way to its target over the level's walkable surface (straight at the target where there is no
/// surface), as a player holding the stick would, until the character is near enough.
/// </summary>
internal sealed class ScriptedWalk(WalkToAction action, int playedIndex, double startTime)
{
    private readonly PathSteering steering = new();

    /// <summary>The scene walked in, read as a level for its ways.</summary>
    private SceneLevel? level;

    public WalkToAction Action { get; } = action;

    /// <summary>The walk's entry among the played actions.</summary>
    public int PlayedIndex { get; } = playedIndex;

    /// <summary>
    /// The axes to hold this frame; null once the walk is over, with <paramref name="outcome"/>
    /// null when the target was reached and saying why not otherwise.
    /// </summary>
    public Vector2? Steer(GameEngine engine, out string? outcome)
    {
        outcome = null;
        var scene = engine.ActiveScene;
        if (scene?.FindFirst<PlayerMoveController>() is not { } player)
        {
            outcome = $"there is no player character to walk with in scene '{scene?.Name}'";
            return null;
        }
        if (FindNamed(scene, Action.Target) is not { } target)
        {
            outcome = $"scene '{scene.Name}' has no object named '{Action.Target}' (now)";
            return null;
        }
        var from = player.Transform.Position;
        var to = target.Transform.Position;
        var left = VectorMath.FlatDistance(from, to);
        if (left <= Action.Within)
            return null;
        if (engine.Clock.TimeAsDouble - startTime > Action.GiveUpAfter)
        {
            outcome = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"'{Action.Target}' was not reached within {Action.GiveUpAfter} s; the character stopped {left:0.##} from it");
            return null;
        }
        if (level is null || !ReferenceEquals(level.Scene, scene))
            level = new SceneLevel(scene);
        return steering.Steer(level.Ways, from, to);
    }

    /// <summary>The first active object of that name, in the scene's order.</summary>
    private static SceneObject? FindNamed(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            if (Find(root) is { } found)
                return found;
        }
        return null;

        SceneObject? Find(SceneObject candidate)
        {
            if (!candidate.ActiveInHierarchy)
                return null;
            if (candidate.Name == name)
                return candidate;
            foreach (var child in candidate.Transform.Children)
            {
                if (Find(child.SceneObject) is { } found)
                    return found;
            }
            return null;
        }
    }
}
