/*
 * Plays a scripted run through the whole host and judges it by the state dump it writes. The
 * script clicks the start button and walks to a tree; the dump must then agree on the wood in the
 * carried drops, the stack, the tree's remaining units and the save. A second run on the same save
 * shows that the wood comes back.
 */
using System.Text.Json.Nodes;

namespace Stockade.Host.Tests;

/// <summary>The shipped first level played headless: walking to trees, chopping them and carrying the wood.</summary>
public sealed class HarvestRunTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Walking_to_a_tree_chops_it_and_the_wood_is_carried_saved_and_still_carried_in_the_next_run()
    {
        folder.WriteScript("""
            { "actions": [
                { "at": 1, "click": "Start Button" },
                { "at": 1.5, "walkTo": "Tree 1", "within": 1.2, "giveUpAfter": 10 }
            ] }
            """);

        var (code, _, errors) = PlayFolder.Run("--headless", "--seconds", "8", "--seed", "1", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath, "--dump-state", folder.DumpPath);

        Assert.Equal(0, code);
        Assert.DoesNotContain("warning", errors);
        var dump = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
        // Entry 1 is the walkTo, the second action of the script; "reached" stays null if the walk
        // did not get there.
        var walk = dump["input"]!["played"]![1]!;
        Assert.NotNull((double?)walk["reached"]);
        var wood = (int)dump["carriedDrops"]!["Wood"]!;
        Assert.True(wood >= 2, $"carried {dump["carriedDrops"]}");
        Assert.Equal(wood, (int)dump["stackSize"]!);
        var tree = dump["resourceNodes"]!.AsArray().Single(n => ((string)n!["node"]!).EndsWith("/Tree 1", StringComparison.Ordinal))!;
        Assert.True((int)tree["units"]! < (int)tree["full"]!);
        // The save holds the player's store as JSON text inside a string, so it is compared
        // character by character.
        Assert.Equal($$"""{"Elements":[{"Count":{{wood}},"DropName":"Wood"}]}""", (string)dump["save"]!["player_store"]!["string"]!);

        var next = Path.Combine(folder.Root, "next.json");
        // No input script is given this time, so the wood can only come from the save.
        Assert.Equal(0, PlayFolder.Run("--headless", "--seconds", "0.5", "--prefs", folder.SavePath, "--dump-state", next).Code);
        Assert.Equal(wood, (int)JsonNode.Parse(File.ReadAllText(next))!["carriedDrops"]!["Wood"]!);
    }
}
