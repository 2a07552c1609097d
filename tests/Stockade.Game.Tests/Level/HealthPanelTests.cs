using Stockade.Engine.Mathematics;
using Stockade.Engine.UI;
using Stockade.Game.Combat;
using Stockade.Game.Level;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Level;

/// <summary>The house and the character on the HUD: the bars, the flash at a strike, and the arrow to a house out of sight.</summary>
public class HealthPanelTests
{
    /// <summary>A house, a camera at the origin looking along +Z, and the panel with its pointer.</summary>
    private static string Objects(string housePosition) => $$"""
        { "name": "House", "position": {{housePosition}},
          "components": { "PlayerBase": { "vaultManager": "core/hub", "hpBar": "Bar", "canvasTransform": ".", "particlesPointTransform": ".",
                                          "baseHp": 100, "delayBeforeEndAttack": 2 } },
          "children": [ { "name": "Bar", "components": { "Slider": {} } } ] },
        { "name": "Camera", "tag": "MainCamera", "components": { "Camera": { "fieldOfView": 60 } } },
        { "name": "Panel", "components": { "Canvas": {} },
          "children": [
            { "name": "Health", "components": { "Image": { "color": "#102030" },
                "HealthPanel": { "vaultManager": "core/hub", "houseBar": "House", "houseText": "Numbers", "characterBar": "You",
                                 "backing": ".", "pointer": "/Panel/Pointer", "flashDuration": 0.5 } },
              "children": [ { "name": "House", "components": { "Slider": {} } }, { "name": "Numbers", "components": { "TextLabel": {} } },
                            { "name": "You", "components": { "Slider": {} } } ] },
            { "name": "Pointer", "components": { "OffScreenPointer": { "arrow": "Arrow", "margin": 0.1, "topMargin": 0.1 } },
              "children": [ { "name": "Arrow", "components": { "UIRect": {}, "Image": {} } } ] } ] }
        """;

    private static PlayerWorld World(string housePosition)
    {
        var world = new PlayerWorld(Objects(housePosition), playerPosition: "[0, 0, -20]");
        world.Step();
        world.Hub.GameStart();
        world.Step();
        return world;
    }

    [Fact]
    public void A_strike_on_the_house_lowers_its_bar_and_flashes_the_panel_until_the_flash_is_over()
    {
        using var world = World("[0, 0, 10]");
        var panel = world.Get<HealthPanel>("/Panel/Health");

        world.Scene.FindFirst<PlayerBase>()!.AddDamage(25);
        world.Step();

        Assert.Equal(0.75f, world.Get<Slider>("/Panel/Health/House").Value, 3);
        Assert.Equal("75/100", world.Get<TextLabel>("/Panel/Health/Numbers").Text);
        Assert.True(panel.IsFlashing);
        Assert.True(Color.TryParseHex("#102030", out var rest));
        Assert.NotEqual(rest, world.Get<Image>("/Panel/Health").Color);
        world.Run(0.6f);
        Assert.False(panel.IsFlashing);
        Assert.Equal(rest, world.Get<Image>("/Panel/Health").Color);
    }

    [Theory]
    [InlineData("[0, 0, 10]", false, 0f, 0f)]    // ahead, in view: no arrow
    [InlineData("[60, 0, 10]", true, 1f, 0f)]    // far to the right
    [InlineData("[-60, 0, 10]", true, -1f, 0f)]  // far to the left
    [InlineData("[0, -40, 10]", true, 0f, 1f)]   // far below
    [InlineData("[5, 0, -30]", true, 1f, 0f)]    // behind the camera, a little to the right: it points right, never into the middle
    public void While_the_house_is_struck_out_of_sight_an_arrow_at_the_edge_points_its_way(string housePosition, bool shown, float x, float y)
    {
        using var world = World(housePosition);
        var pointer = world.Get<OffScreenPointer>("/Panel/Pointer");
        Assert.False(pointer.IsShown);

        world.Scene.FindFirst<PlayerBase>()!.AddDamage(5);
        world.Step();

        Assert.Equal(shown, pointer.IsShown);
        if (!shown)
            return;
        if (x != 0f)
            Assert.Equal(MathF.Sign(x), MathF.Sign(pointer.Direction.X));
        if (y != 0f)
            Assert.Equal(MathF.Sign(y), MathF.Sign(pointer.Direction.Y));
        var anchor = world.Get<UIRect>("/Panel/Pointer/Arrow").AnchorMin;
        Assert.InRange(anchor.X, 0.1f - 1e-4f, 0.9f + 1e-4f);
        Assert.InRange(anchor.Y, 0.1f - 1e-4f, 0.9f + 1e-4f);
        Assert.True(MathF.Abs(anchor.X - 0.5f) > 0.39f || MathF.Abs(anchor.Y - 0.5f) > 0.39f, "the arrow sits on the edge");

        // The strikes stop: once the house counts as no longer attacked, the arrow goes.
        world.Run(2.5f);
        Assert.False(pointer.IsShown);
    }
}
