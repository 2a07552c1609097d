/*
 * Covers the ways a tween can end before its time: killed by its handle, killed through the
 * transform or material it animates, or stopped because its owner, component or scene goes away.
 * The tests run a tween part of the way, end it, then run the world past the point where it would
 * have finished, so that a tween still alive would show as a changed value. A kill with completion
 * applies the end value and runs the callback, while the other endings leave the value alone and
 * run none.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;

namespace Stockade.Engine.Tests.Tweening;

public class KillTests
{
    /// <summary>
    /// After 0.25 s of a linear move to 4 the target is at x = 1, where a plain kill leaves it. The
    /// second Kill must do nothing, so the callback count stays at 1 rather than reaching 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0)]
    [InlineData(true, 4f, 1)]
    public void Killing_a_tween_leaves_it_where_it_is_or_completes_it(bool complete, float expectedX, int expectedCallbacks)
    {
        var world = new TweenScene();
        var target = world.Create();
        var callbacks = 0;
        var tween = target.TweenPosition(new Vector3(4, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        world.Run(0.25f);

        tween.Kill(complete);
        tween.Kill(complete);
        world.Run(1);

        Assert.Equal(expectedX, target.Position.X);
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// No frame runs before the kill, so the tween has not read its start yet. Completing must read
    /// the height of 2 first and then add 3, which gives 5.
    /// </summary>
    [Fact]
    public void Completing_a_tween_that_has_not_begun_takes_its_start_values_first()
    {
        var world = new TweenScene();
        var target = world.Create("Target", new Vector3(0, 2, 0));

        target.TweenHeight(3, 1).SetRelative().Kill(complete: true);

        Assert.Equal(5f, target.Position.Y);
    }

    /// <summary>
    /// The sequence is found through its joined rotation of the target, although its first tween
    /// moves another object. It counts once, so with the move and the punch the total is 3.
    /// </summary>
    [Fact]
    public void Killing_the_tweens_of_a_transform_stops_its_tweens_and_the_sequences_that_animate_it()
    {
        var world = new TweenScene();
        var target = world.Create("Target");
        var other = world.Create("Other");
        var move = target.TweenPosition(new Vector3(4, 0, 0), 1);
        var punch = target.PunchLocalScale(new Vector3(0, 1, 0), 1, vibrato: 10, elasticity: 1);
        var sequence = world.Tweens.CreateSequence()
            .Append(other.TweenPosition(new Vector3(0, 4, 0), 1))
            .Join(target.TweenLocalRotation(90, 1));
        // This tween touches only the other object and must survive, reaching 2 while the killed
        // ones stand still.
        other.TweenLocalScale(2f, 1);
        world.Run(0.5f);
        var (position, scale, rotation) = (target.Position, target.LocalScale, target.LocalRotation);

        var killed = target.KillTweens();
        world.Run(1);

        Assert.Equal(3, killed);
        Assert.False(move.IsActive || punch.IsActive || sequence.IsActive);
        Assert.Equal((position, scale, rotation), (target.Position, target.LocalScale, target.LocalRotation));
        Assert.Equal(new Vector3(2), other.LocalScale);
    }

    /// <summary>
    /// Completing a punch means going back to its base, so the scale ends at one and not at the
    /// punched size.
    /// </summary>
    [Fact]
    public void Killing_the_tweens_of_a_transform_with_completion_jumps_each_to_its_end()
    {
        var world = new TweenScene();
        var target = world.Create();
        var completions = 0;
        target.TweenPosition(new Vector3(4, 0, 0), 1).OnComplete(() => completions++);
        target.PunchLocalScale(new Vector3(0, 1, 0), 1).OnComplete(() => completions++);
        world.Run(0.5f);

        target.KillTweens(complete: true);

        Assert.Equal(2, completions);
        Assert.Equal(new Vector3(4, 0, 0), target.Position);
        Assert.Equal(Vector3.One, target.LocalScale);
    }

    [Fact]
    public void Flashing_a_material_again_before_it_has_faded_back_still_returns_it_to_its_colour()
    {
        var world = new TweenScene();
        var owner = world.Create("Barrel").SceneObject.AddComponent<PrimitiveRenderer>();
        var material = owner.Material;
        var start = new Color(0.2f, 0.4f, 0.6f);
        material.Color = start;

        // The fade always aims at the stored colour. Reading the material's colour here would pick
        // up a half-faded red on the second flash and make that the new resting colour.
        void Flash()
        {
            material.KillTweens(owner.Scene);
            material.Color = Color.Red;
            material.TweenColor(start, 0.3f, owner);
        }

        Flash();
        world.Run(0.125f);
        Flash();
        world.Run(0.125f);
        // Only 0.125 s of the second 0.3 s fade has passed, so the colour is still on its way. The
        // next 0.25 s takes it past the end.
        Assert.NotEqual(start, material.Color);
        world.Run(0.25f);

        Assert.Equal(start, material.Color);
    }

    /// <summary>
    /// A material is not part of the scene, so the owner given to the tween decides how long the
    /// tween lives.
    /// </summary>
    [Fact]
    public void A_material_tween_stops_silently_when_its_owner_is_destroyed()
    {
        var world = new TweenScene();
        var owner = world.Create("Owner").SceneObject;
        var material = new Material();
        var completed = false;
        material.TweenColor(Color.Black, 1, owner).OnComplete(() => completed = true);
        world.Run(0.25f);

        // The owner goes at the end of the frame it was destroyed in.
        world.Scene.Destroy(owner);
        world.Run(TweenScene.Frame);
        var colour = material.Color;
        world.Run(2);

        Assert.False(completed);
        Assert.Equal(colour, material.Color);
    }

    /// <summary>
    /// InQuart at half time is 0.0625, which takes alpha from 1 to 0.9375. Green is changed halfway
    /// through and must keep its new value, so the fade may write alpha alone and not a whole
    /// colour remembered from its start.
    /// </summary>
    [Fact]
    public void A_text_fade_changes_only_the_alpha()
    {
        var world = new TweenScene();
        var label = world.Create("Label").SceneObject.AddComponent<TextLabel>();
        label.Color = new Color(1, 0.5f, 0);

        label.TweenAlpha(0, 1).SetEase(Ease.InQuart);
        world.Run(0.5f);
        TweenScene.Near(0.9375f, label.Color.A);
        label.Color = label.Color with { G = 1 };
        world.Run(0.5f);

        Assert.Equal(new Color(1, 1, 0, 0), label.Color);
    }

    /// <summary>
    /// The scene object lives on here, so the tween has to watch the label component itself and not
    /// just the object that holds it.
    /// </summary>
    [Fact]
    public void A_text_fade_stops_when_its_label_alone_is_destroyed()
    {
        var world = new TweenScene();
        var label = world.Create("Label").SceneObject.AddComponent<TextLabel>();
        label.TweenAlpha(0, 1);
        world.Run(0.25f);

        world.Scene.DestroyComponent(label);
        world.Run(TweenScene.Frame);
        var alpha = label.Color.A;
        world.Run(1);

        Assert.Equal(alpha, label.Color.A);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Unloading_the_scene_stops_every_tween_without_completing_it()
    {
        var world = new TweenScene();
        var completed = false;
        world.Create().TweenPosition(new Vector3(1, 0, 0), 1).OnComplete(() => completed = true);
        world.Run(0.25f);

        world.Engine.LoadEmptyScene("Next");

        Assert.False(completed);
        Assert.Equal(0, world.Tweens.Count);
    }
}
