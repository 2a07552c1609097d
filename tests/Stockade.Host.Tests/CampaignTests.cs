using System.Text.Json.Nodes;
using Stockade.Engine.Content;
using Stockade.Game.Core;
using Stockade.Game.Level;
using Stockade.Hosting.Runs;

namespace Stockade.Host.Tests;

/// <summary>
/// Every shipped level can be won: the autoplayer, which plays only through the joystick and the
/// controls, wins each one at its first try from a save that stands at that level, within a limit
/// of game time. The save carries the upgrades a player who won the levels before would have
/// bought by then, as the autoplayer buys them in a campaign. Winning the first level also takes
/// its tutorial through every step.
/// </summary>
public sealed class CampaignTests
{
    /// <summary>Game time a level may take: well over what the autoplayer needs, well under its own give-up time.</summary>
    public const double GameTimeLimit = 900;

    public static TheoryData<int> ShippedLevels
    {
        get
        {
            var content = ContentLoader.Load(GameSession.ShippedContentDirectory, GameContent.Types, displayRoot: "content");
            var table = content.Assets.Values.OfType<LoadLevelManager>().Single();
            return [.. Enumerable.Range(1, table.TotalLevels)];
        }
    }

    /// <summary>Upgrade levels (damage, health, base) at the start of a level, about what the campaign's earnings buy.</summary>
    public static (int Damage, int Health, int Base) UpgradesAt(int level) => ((level - 1) * 2 / 3, (level - 1) / 2, (level - 1) / 3);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autoplayer_wins_each_shipped_level_at_its_first_try_within_the_time_limit(int level)
    {
        using var folder = new PlayFolder();
        var (damage, health, upgradedBase) = UpgradesAt(level);
        folder.WriteSave($$"""
            { "last_level": { "int": {{level}} }, "damage_level": { "int": {{damage}} },
              "health_level": { "int": {{health}} }, "base_level": { "int": {{upgradedBase}} } }
            """);

        var (code, output, errors) = PlayFolder.Run("--autoplay", "--headless", "--seed", "1", "--prefs", folder.SavePath,
            "--dump-state", folder.DumpPath);

        Assert.True(code == 0, $"Level {level}: exit {code}\n{output}\n{errors}");
        var dump = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
        var played = Assert.Single(dump["autoplay"]!["levels"]!.AsArray())!;
        Assert.Equal((level, true, 1), ((int)played["level"]!, (bool)played["won"]!, (int)played["try"]!));
        Assert.True((double)played["time"]! < GameTimeLimit, $"Level {level} took {played["time"]} s of game time");
        Assert.Equal(level + 1, (int)dump["save"]!["last_level"]!["int"]!);
        if (level == 1)
        {
            // The tutorial was taken through every step, in order.
            var tutorial = dump["tutorial"]!;
            Assert.Equal(Enumerable.Range(1, (int)tutorial["of"]!), tutorial["passed"]!.AsArray().Select(n => (int)n!));
            Assert.Equal(1, (int?)dump["save"]!["tutorial_complete"]?["int"]);
        }
    }
}
