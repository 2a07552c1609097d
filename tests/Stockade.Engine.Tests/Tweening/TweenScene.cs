/*
 * Gives the tween tests a game engine with one empty scene and steps it by hand. A test creates
 * targets, starts tweens on them and calls Run or Engine.RunFrame to advance time, then compares
 * values with Near.
 */
using Stockade.Engine.Tweening;

namespace Stockade.Engine.Tests.Tweening;

/// <summary>An empty scene to tween in, stepped in frames of an eighth of a second (exact in binary).</summary>
public sealed class TweenScene
{
    public const float Frame = 0.125f;

    public TweenScene(int seed = 1, bool reuse = true)
    {
        Engine = new GameEngine(seed: seed, log: new RecordingLog()) { ReusesObjects = reuse };
        Scene = Engine.LoadEmptyScene("Tweens");
    }

    public GameEngine Engine { get; }

    public Scene Scene { get; }

    public TweenRunner Tweens => Scene.Tweens;

    /// <summary>
    /// The position is local, so it is relative to the parent when one is given.
    /// </summary>
    public Transform Create(string name = "Target", Vector3 position = default, Transform? parent = null)
    {
        var transform = Scene.CreateObject(name, parent).Transform;
        transform.LocalPosition = position;
        return transform;
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/>.</summary>
    public void Run(float seconds, float frame = Frame)
    {
        // Rounds to the nearest frame instead of cutting off, so that an inexact quotient just
        // below a whole number loses no frame.
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
            Engine.RunFrame(frame);
    }

    /// <summary>
    /// The tolerance itself still passes; a NaN fails, because its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-5f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
