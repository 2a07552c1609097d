/*
 * Plays whole stretches of the levels from input scripts and checks where they end. A test writes
 * a save to set the scene, then Play writes the script, runs the host and returns the state dump
 * as JSON. Assertions read the game state, the counts and the saved values from that dump. The
 * save file stays in the folder between runs, so a second Play in the same folder goes on from
 * where the first one left off.
 */
using System.Text.Json.Nodes;

namespace Stockade.Host.Tests;

/// <summary>
/// The shipped levels played headless from input scripts, each run read back from its state dump:
/// waves fought off, a base lost, a fort destroyed, an upgrade bought, a sawmill worked, a crate
/// opened and a trade made.
/// </summary>
public sealed class LevelRunTests : IDisposable
{
    /// <summary>
    /// Leaves the start panel at 1 s; scripts that act in the level place their walks after it.
    /// </summary>
    private const string ClickStart = """{ "at": 1, "click": "Start Button" }""";

    /// <summary>Level 2 with the sawmill and the trading post standing and a load of drops carried.</summary>
    private const string MillAndPostStanding = """
        { "last_level": { "int": 2 },
          "player_store": { "string": "{\"Elements\":[{\"Count\":10,\"DropName\":\"Wood\"},{\"Count\":8,\"DropName\":\"Stone\"},{\"Count\":4,\"DropName\":\"Crystal\"}]}" },
          "level_buy_objects": { "string": "{\"Elements\":[{\"Id\":\"sawmill\",\"Level\":1},{\"Id\":\"trading-post\",\"Level\":1}]}" } }
        """;

    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private JsonNode Play(float seconds, params string[] actions) => Play(folder, seconds, actions);

    /// <summary>
    /// Takes the folder as an argument so that a test can play a second run beside its own folder.
    /// The script is replaced on every call, while the save is left as it is. With no actions the
    /// script is an empty list, and the game just runs for the given time.
    /// </summary>
    private static JsonNode Play(PlayFolder folder, float seconds, params string[] actions)
    {
        folder.WriteScript($$"""{ "actions": [ {{string.Join(", ", actions)}} ] }""");
        // The invariant culture keeps a decimal point in the argument on machines whose language
        // writes a comma.
        var (code, output, errors) = PlayFolder.Run("--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "1", "--prefs", folder.SavePath, "--input", folder.ScriptPath, "--dump-state", folder.DumpPath);
        // The host's output goes into the failure message, since a failed run may leave no dump to
        // look at.
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        return JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
    }

    /// <summary>
    /// A missing object or a missing kind counts as 0, so a drop that is not listed reads as none.
    /// </summary>
    private static int Count(JsonNode? counts, string kind) => (int?)counts?[kind] ?? 0;

    [Fact]
    public void A_standing_gun_tower_fights_the_first_waves_off_and_every_enemy_released_is_counted_down()
    {
        // The tower stands from the start because the save lists it as built at level 1. The
        // script does nothing but press start, so the character is never steered.
        folder.WriteSave("""{ "tutorial_complete": { "int": 1 }, "level_buy_objects": { "string": "{\"Elements\":[{\"Id\":\"gun-tower\",\"Level\":1}]}" } }""");

        var dump = Play(35, ClickStart);

        var counts = dump["enemyCounts"]!;
        Assert.Equal("Game", (string)dump["gameState"]!);
        Assert.True((int)counts["spawned"]! >= 3, $"{counts}");
        // Every enemy released must be either alive or killed: with 5 spawned and 2 living, killed
        // has to be 3.
        Assert.Equal((int)counts["spawned"]! - (int)dump["livingEnemies"]!, (int)counts["killed"]!);
        Assert.True((int)counts["wavesCompleted"]! >= 1, $"{counts}");
        Assert.True((int)dump["wave"]! >= 2);
    }

    [Fact]
    public void An_undefended_house_falls_the_level_is_lost_and_the_attempt_is_cleared_from_the_save()
    {
        // The saved wood gives the loss something to clear; with an empty store the check below
        // would prove less.
        folder.WriteSave("""{ "tutorial_complete": { "int": 1 }, "player_store": { "string": "{\"Elements\":[{\"Count\":3,\"DropName\":\"Wood\"}]}" } }""");

        var dump = Play(150, ClickStart);

        Assert.Equal("Lose", (string)dump["gameState"]!);
        Assert.Equal("lose", (string)dump["hud"]!["panel"]!);
        Assert.Equal(0, (double)dump["playerBase"]!["hp"]!);
        var save = dump["save"]!;
        // Clearing leaves each key in place with an empty list, so the text is compared instead of
        // looking for a missing key.
        foreach (var key in new[] { "player_store", "level_buy_objects", "level_drop_objects", "destroyed_enemy_bases" })
            Assert.Equal("""{"Elements":[]}""", (string)save[key]!["string"]!);
        // A loss must not write a level number, and the save written above had none.
        Assert.Null(save["last_level"]);
    }

    /// <summary>
    /// No save is written, so play begins on the first level, and winning it must store 2. The
    /// script has no action for shooting: walking to within 6 of the fort is all it does.
    /// </summary>
    [Fact]
    public void Shooting_down_the_fort_wins_the_level_pays_the_reward_and_raises_the_saved_level()
    {
        var dump = Play(60, ClickStart, """{ "at": 1.5, "walkTo": "Enemy Fort", "within": 6, "giveUpAfter": 40 }""");

        Assert.Equal("Win", (string)dump["gameState"]!);
        Assert.Equal("win", (string)dump["hud"]!["panel"]!);
        Assert.Equal(2, (int)dump["save"]!["last_level"]!["int"]!);
        Assert.True((int)dump["save"]!["money"]!["int"]! > 0);
    }

    [Fact]
    public void An_upgrade_bought_on_the_start_panel_is_paid_for_and_kept_and_the_level_starts()
    {
        folder.WriteSave("""{ "last_level": { "int": 2 }, "money": { "int": 130 } }""");

        // The upgrade is clicked at 0.5 s, before the start click at 1 s takes the start panel
        // away.
        var dump = Play(2, """{ "at": 0.5, "click": "Damage Button" }""", ClickStart);

        var save = dump["save"]!;
        Assert.Equal("Game", (string)dump["gameState"]!);
        Assert.Equal(1, (int)save["damage_level"]!["int"]!);
        // The price is not fixed here, just that some of the 130 was spent.
        Assert.True((int)save["money"]!["int"]! < 130);
        // The running game and its save must agree on the money left.
        Assert.Equal((int)dump["money"]!, (int)save["money"]!["int"]!);
    }

    [Fact]
    public void Wood_handed_to_the_sawmill_comes_out_as_planks_for_the_character_to_carry()
    {
        folder.WriteSave(MillAndPostStanding);

        // The character stands at the logs until 14 s so that wood is handed over and sawn, then
        // spends the rest of the run fetching the planks.
        var dump = Play(26, ClickStart,
            """{ "at": 1.5, "walkTo": "Log Patch", "within": 0.5, "giveUpAfter": 15 }""",
            """{ "at": 14, "walkTo": "Plank Patch", "within": 0.5, "giveUpAfter": 10 }""");

        // The save has 10 wood and no planks, so planks in hand can only have come from this run.
        Assert.True(Count(dump["carriedDrops"], "Plank") >= 3, $"{dump["carriedDrops"]}");
        Assert.True(Count(dump["carriedDrops"], "Wood") < 10);
    }

    /// <summary>
    /// Four planks wait at the sawmill. Closing at 4 s catches them in the air, and they must be
    /// back on its stack after reopening; closing at 6 s finds them carried. In both cases carried
    /// and stacked add up to 4, so none are lost or doubled.
    /// </summary>
    [Theory]
    [InlineData(4.0, 0, 4)]
    [InlineData(6.0, 4, 0)]
    public void Planks_let_go_by_the_sawmill_are_in_the_save_wherever_they_are_when_the_game_closes(
        float closedAt, int carried, int stacked)
    {
        folder.WriteSave("""
            { "last_level": { "int": 2 },
              "level_buy_objects": { "string": "{\"Elements\":[{\"Id\":\"sawmill\",\"Level\":1}]}" },
              "last_processing_drop": { "string": "{\"Elements\":[{\"Id\":\"sawmill\",\"Input\":0,\"Output\":4}]}" } }
            """);
        var closing = Play(closedAt, """{ "at": 0.5, "click": "Start Button" }""", """{ "at": 1, "walkTo": "Plank Patch", "within": 0.5 }""");

        // Same folder, so this run loads the save that the first one left, and its empty script
        // changes nothing.
        var reopened = Play(1);

        // Proves that the 4 s case really closed in mid-flight; if the timing moved, the case
        // would no longer test what it is for.
        Assert.Equal(stacked == 4 ? 4 : 0, Count(closing["drops"]!["inFlight"], "Plank"));
        Assert.Equal(carried, Count(reopened["carriedDrops"], "Plank"));
        Assert.Equal(stacked, (int)reopened["processing"]!.AsArray().Single(b => (string)b!["building"]! == "/Sites/Sawmill")!["output"]!);
    }

    [Fact]
    public void A_crate_that_has_landed_opens_when_the_character_walks_onto_its_spot()
    {
        // The first crate comes down about 45 s in. Which spot it takes and what it brings follow the
        // random stream, so a first run looks, and a second one waits by that spot, then steps on it.
        var waitBy = """{ "at": 1.5, "walkTo": "Drop Spot West", "within": 4 }""";
        // Single requires that exactly one crate has landed by 52 s.
        var seen = Play(52, ClickStart, waitBy)["airdrops"]!.AsArray().Single(spot => (bool)spot!["landed"]!)!;
        var (spotName, kind) = (((string)seen["spot"]!).Split('/')[^1], (string)seen["crate"]!);
        // A fresh folder keeps the first run's save out of the second. With the same seed and the
        // same actions up to 52 s, the same crate lands on the same spot.
        using var again = new PlayFolder();
        var dump = Play(again, 60, ClickStart, waitBy,
            $$"""{ "at": 52, "walkTo": "{{spotName}}", "within": 0.3, "giveUpAfter": 10 }""");

        Assert.All(dump["airdrops"]!.AsArray(), spot => Assert.Null((string?)spot!["crate"]));
        // What the crate brings may be picked up or still lie on the ground when the run ends, so
        // both are counted.
        var brought = Count(dump["carriedDrops"], kind) + Count(dump["drops"]!["loose"], kind);
        Assert.True(brought >= 3, $"{kind}: carried {dump["carriedDrops"]}, loose {dump["drops"]!["loose"]}");
    }

    [Fact]
    public void A_trade_at_the_trading_post_takes_the_price_and_gives_the_goods()
    {
        // The store holds 10 wood, 8 stone and 4 crystal, and the trading post already stands.
        folder.WriteSave(MillAndPostStanding);

        // Walking onto the mat opens the panel and stops the character short of it.
        var dump = Play(13, ClickStart,
            """{ "at": 1.5, "walkTo": "Mat", "within": 0.4, "giveUpAfter": 8 }""",
            """{ "at": 10, "click": "Deal" }""",
            """{ "at": 11, "click": "Close Shop Button" }""");

        Assert.False((bool)dump["hud"]!["shopOpen"]!);
        // The deal on top sells 6 wood for 3 stone.
        Assert.Equal(4, Count(dump["carriedDrops"], "Wood"));
        // 10 wood less 6 leaves 4, and 8 stone plus 3 makes 11. Exact counts also show that the
        // deal was made once.
        Assert.Equal(11, Count(dump["carriedDrops"], "Stone"));
    }
}
