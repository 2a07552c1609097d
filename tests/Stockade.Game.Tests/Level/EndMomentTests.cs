/*
 * Plays the shipped "Level 2" to a win or a loss and follows the screen afterwards. The game panel
 * stays up while the camera follows the place of the fall, and then the result panel shows the
 * attempt's figures. The test looks one second after the end, within the pause, and again two
 * seconds later, when the pause is over.
 */
using Stockade.Engine.Rendering;
using Stockade.Engine.UI;
using Stockade.Game.Level;
using Stockade.Game.Tests.Support;
using Stockade.Reading;

namespace Stockade.Game.Tests.Level;

/// <summary>The end of a shipped level: the camera watches what fell, then the panel tells what the attempt took.</summary>
public class EndMomentTests
{
    /// <summary>
    /// The seed is fixed so that runs repeat. The three seconds after StartLevel are the time the
    /// summary later shows as 0:03.
    /// </summary>
    private static GameEngine Started(string level)
    {
        var engine = new GameEngine(GameContent.Load(GameFixture.ShippedContentDirectory), seed: 3, log: new RecordingLog());
        engine.LoadScene(level);
        engine.Run(0.1f);
        engine.ActiveScene!.FindFirst<UpgradeController>()!.StartLevel();
        engine.Run(3f);
        return engine;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_watches_the_fall_and_the_panel_comes_after_the_pause_with_the_attempts_figures(bool won)
    {
        var engine = Started("Level 2");
        var scene = engine.ActiveScene!;
        var level = scene.FindFirst<LevelController>()!;
        var hud = scene.FindFirst<IHud>()!;
        var fort = new Vector3(30, 0, 40);
        // Read before the end, so the expected point does not depend on what becomes of the house
        // when it falls.
        var house = level.PlayerBase!.Transform.Position;
        var wood = engine.Content.GetAsset<DropInfo>("drops/wood");
        scene.FindFirst<Stockade.Game.Player.PlayerMoveController>()!.AddToStore(wood);
        scene.FindFirst<Stockade.Game.Player.PlayerMoveController>()!.AddToStore(wood);

        if (won)
            level.EnemyBaseDestroyed(fort);
        else
            level.LosePlayerBase();
        engine.Run(1f);

        var panel = won ? HudPanel.Win : HudPanel.Lose;
        Assert.Equal(HudPanel.Game, hud.Panel);
        Assert.Equal(won ? fort : house, scene.FindFirst<EndMoment>()!.Watching);
        Assert.Equal("End Focus", scene.FindFirst<VirtualCamera>()!.Follow!.SceneObject.Name);
        engine.Run(2f);
        Assert.Equal(panel, hud.Panel);
        var summary = (won ? "/HUD/Win Panel" : "/HUD/Lose Panel") + "/Card/Summary/";
        string Shown(string name) => scene.FindByPath(summary + name)!.GetComponent<TextLabel>()!.Text;
        // Three seconds of play before the end, two drops picked up in them.
        Assert.Equal(("0:03", "0", "2", "0"), (Shown("Time"), Shown("Raiders"), Shown("Drops"), Shown("Built")));
    }
}
