using System.Diagnostics.CodeAnalysis;

namespace Stockade.Engine;

/// <summary>
/// The one check for "is this reference still there": false for null and for anything destroyed,
/// so a stored reference to a destroyed object reads as absent instead of failing.
/// </summary>
public static class AliveExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && component.Alive;

    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is not null && sceneObject.Alive;

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && transform.SceneObject.Alive;
}
