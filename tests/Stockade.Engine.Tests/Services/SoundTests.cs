/*
 * Covers three parts of sound: FrameSounds, which gathers the effects asked for in a frame without
 * repeats, SoundVolumes, which limits what it is given, and the click sound of buttons. The first
 * two are tested alone; the button tests build a small scene and run a frame before clicking by
 * name.
 */
using Stockade.Engine.Services;
using Stockade.Engine.Tests.Support;
using Stockade.Engine.UI;

namespace Stockade.Engine.Tests.Services;

public class SoundTests
{
    [Fact]
    public void An_effect_asked_for_twice_in_a_frame_is_played_once_and_different_effects_all_play()
    {
        var sounds = new FrameSounds();

        sounds.Play("shot");
        sounds.Play("hit");
        sounds.Play("shot");
        // Builds an equal string that is a separate object, so repeats must be found by content
        // and not by reference.
        sounds.Play(new string("shot".AsSpan()));
        // Copied before Clear, since the later requests go into the same FrameSounds.
        var first = sounds.Requested.ToArray();
        sounds.Clear();
        sounds.Play("shot");

        Assert.Equal(["shot", "hit"], first);
        Assert.Equal(["shot"], sounds.Requested.ToArray());
    }

    [Fact]
    public void A_frame_takes_more_different_effects_than_the_list_first_holds()
    {
        var sounds = new FrameSounds();
        var names = Enumerable.Range(0, 40).Select(i => $"effect {i}").ToArray();

        // The second round of the same 40 names shows that repeats are still found once the list
        // has grown.
        foreach (var name in names.Concat(names))
            sounds.Play(name);

        Assert.Equal(names, sounds.Requested.ToArray());
    }

    public static TheoryData<float, float> VolumeCases => new()
    {
        { 0.25f, 0.25f },
        { 0f, 0f },
        { 1f, 1f },
        { -0.5f, 0f },
        { 3f, 1f },
        { float.PositiveInfinity, 1f },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void A_volume_is_kept_between_silent_and_full(float given, float kept)
    {
        var volumes = new SoundVolumes { Master = given, Effects = given };

        // The gain is the product of both volumes: 0.25 gives 0.0625, while 3 is held to 1 and
        // gives 1.
        Assert.Equal((kept, kept, kept * kept), (volumes.Master, volumes.Effects, volumes.EffectGain));
    }

    [Fact]
    public void A_volume_that_is_not_a_number_is_refused_and_the_old_one_stays()
    {
        var volumes = new SoundVolumes { Master = 0.5f };

        // NaN fails every comparison, so a plain limit between 0 and 1 could let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => volumes.Master = float.NaN);
        Assert.Equal((0.5f, 1f), (volumes.Master, volumes.Effects));
    }

    [Fact]
    public void Every_click_on_a_control_plays_the_click_and_one_that_cannot_be_clicked_is_silent()
    {
        var engine = ContentFixture.Scene("""
            [ { "name": "Screen", "components": { "Canvas": {} }, "children": [
                { "name": "Start", "components": { "Button": {} } },
                { "name": "Locked", "components": { "Button": { "interactable": false } } } ] } ]
            """);
        engine.RunFrame(0.1f);
        var sound = (RecordingSound)engine.Platform.Sound;

        engine.ActiveScene!.UI.Click("Start");
        engine.ActiveScene.UI.Click("Locked");
        engine.ActiveScene.UI.Click("Start");

        Assert.Equal([Button.ClickSound, Button.ClickSound], sound.Played);
    }

    [Fact]
    public void A_control_clicked_with_no_platform_in_use_still_clicks()
    {
        var engine = ContentFixture.Scene("""[ { "name": "Screen", "components": { "Canvas": {} }, "children": [ { "name": "Start", "components": { "Button": {} } } ] } ]""");
        engine.RunFrame(0.1f);

        Assert.True(engine.ActiveScene!.UI.Click("Start"));
    }
}
