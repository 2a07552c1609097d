using System.Collections.Concurrent;
using Stockade.Autoplay;
using Stockade.Cli;
using Stockade.Engine.Preferences;
using Stockade.Engine.Services;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Core;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Save;
using Stockade.Hosting.Runs;
using Stockade.Hosting.Scripted;
using Stockade.Reading;

namespace Stockade.Host.Tests;

/// <summary>
/// Whenever the game is killed, the save it leaves is one moment of play. The autoplayer plays a
/// level through; after every write of the save, what is on disk is loaded into a fresh scene of
/// its own, which must show what the game showed at the moment of the write: the same carried
/// drops, every site paid as far as the drops it was paid with (those on their way included),
/// every processing building holding its inputs (those on their way included) and its outputs
/// (those let go and not yet picked up included), the same towers down; and once the level is won,
/// the reward, the new level count and the cleared attempt all at once.
/// </summary>
public sealed class SaveConsistencyTests
{
    private const int Level = 2;

    [Fact]
    public void Every_save_the_game_writes_while_a_level_is_played_and_won_loads_as_the_moment_it_was_written()
    {
        using var folder = new PlayFolder();
        var (damage, health, upgradedBase) = CampaignTests.UpgradesAt(Level);
        folder.WriteSave($$"""
            { "last_level": { "int": {{Level}} }, "damage_level": { "int": {{damage}} },
              "health_level": { "int": {{health}} }, "base_level": { "int": {{upgradedBase}} } }
            """);
        var options = new Options { Headless = true, Autoplay = true, Levels = 1, Seed = 1, PreferencesPath = folder.SavePath };
        var autoplayer = new Autoplayer(1, CampaignTests.GameTimeLimit, TextWriter.Null);
        var seat = new AutoplaySeat(autoplayer);
        var fresh = new FreshLoads(GameSession.LoadContent(options), Path.Combine(folder.Root, "fresh"));
        var written = new ConcurrentQueue<byte[]>();
        var checkedWrites = 0;
        var sawHandOver = false;
        var sawReleasedOutput = false;
        var sawWin = false;

        GameSession.Play(options, GameSession.LoadContent(options), new RecordingLog(), HeadlessRunner.SimulatedRefreshRate, null, session =>
        {
            var engine = session.Engine;
            var store = session.Platform.Preferences;
            store.AfterReplace = written.Enqueue;
            while (!autoplayer.IsFinished && engine.Clock.TimeAsDouble < CampaignTests.GameTimeLimit)
            {
                seat.BeforeFrame(engine);
                engine.RunFrame(1f / HeadlessRunner.SimulatedRefreshRate);
                store.WaitForWrites();
                if (written.IsEmpty)
                    continue;
                var live = Picture.OfLive(engine, fresh);
                while (written.TryDequeue(out var bytes))
                {
                    var loaded = fresh.Load(bytes);
                    Assert.True(live.Text == loaded.Text,
                        $"write {checkedWrites + 1}, frame {engine.Clock.FrameCount} ({engine.Clock.TimeAsDouble:0.00} s):\n" +
                        $"the game showed\n{live.Text}\nthe save loads as\n{loaded.Text}");
                    checkedWrites++;
                }
                sawHandOver |= live.HandOverUnderWay;
                sawReleasedOutput |= live.OutputLetGo;
                sawWin |= live.State == "Win";
            }
            store.AfterReplace = null;
            return 0;
        });

        Assert.True(sawWin, $"the level was not won; {checkedWrites} writes checked");
        Assert.True(sawHandOver && sawReleasedOutput,
            $"the run never wrote the save with drops on their way to a site ({sawHandOver}) or outputs let go ({sawReleasedOutput})");
    }

    /// <summary>
    /// What a save holds, as a scene shows it: one line per carried kind, per kind paid to each
    /// site, per processing building and per tower down, sorted; for a level that is over, what the
    /// save must hold for the next one.
    /// </summary>
    internal sealed record Picture(string Text, string State, bool HandOverUnderWay, bool OutputLetGo)
    {
        /// <summary>
        /// The game as it plays, the drops on their way counted where they go. Once the level is
        /// won or lost the scene no longer shows what is saved (the character still carries what
        /// it carried): the save must then hold what the game holds, the start of the next attempt.
        /// </summary>
        public static Picture OfLive(GameEngine engine, FreshLoads fresh)
        {
            var scene = engine.ActiveScene!;
            var hub = engine.Content.Assets.Values.OfType<GameVaultManager>().Single();
            var state = hub.CurrentGameState.ToString();
            if (hub.CurrentGameState is GameVaultManager.GameState.Win or GameVaultManager.GameState.Lose)
                return fresh.LoadValuesOf(engine.Save) with { State = state };
            var lines = Money(engine);
            lines.Add($"scene {scene.Name}");
            Carried(scene, lines);
            var handOver = false;
            foreach (var site in scene.FindAll<TakeDrop>(includeInactive: true))
            {
                handOver |= site.OnTheWay.Count > 0;
                Paid(site, site.OnTheWay, lines);
            }
            var letGo = false;
            foreach (var building in scene.FindAll<DropProcessingBuild>(includeInactive: true))
            {
                var input = scene.FindAll<DropProcessingBuildInput>(includeInactive: true).Single(i => ReferenceEquals(((IProcessingInput)i).Building, building));
                var comingIn = building.InputKind is { } kind ? input.OnTheWay.GetValueOrDefault(kind) : 0;
                var released = scene.FindAll<DropObject>().Count(d => ReferenceEquals(d.Owner, building));
                handOver |= comingIn > 0;
                letGo |= released > 0;
                Held(building, ((IProcessingBuilding)building).HeldInputs + comingIn, ((IProcessingBuilding)building).StackedOutputs + released, lines);
            }
            TowersDown(scene, lines);
            return new Picture(Sorted(lines), state, handOver, letGo);
        }

        /// <summary>A scene loaded from a save and started, before any time has passed in it.</summary>
        public static Picture OfFresh(GameEngine engine)
        {
            var scene = engine.ActiveScene!;
            var lines = Money(engine);
            lines.Add($"scene {scene.Name}");
            var hub = engine.Content.Assets.Values.OfType<GameVaultManager>().Single();
            if (hub.CurrentGameState != GameVaultManager.GameState.Init)
                lines.Add($"the scene starts in {hub.CurrentGameState}");
            Carried(scene, lines);
            foreach (var site in scene.FindAll<TakeDrop>(includeInactive: true))
                Paid(site, new Dictionary<DropInfo, int>(), lines);
            foreach (var building in scene.FindAll<DropProcessingBuild>(includeInactive: true))
                Held(building, ((IProcessingBuilding)building).HeldInputs, ((IProcessingBuilding)building).StackedOutputs, lines);
            TowersDown(scene, lines);
            return new Picture(Sorted(lines), "Init", false, false);
        }

        private static List<string> Money(GameEngine engine) => Money(engine.Services.Resolve<GameSave>());

        private static List<string> Money(GameSave save) =>
        [
            $"money {save.Money}",
            $"upgrades {save.DamageLevel} {save.HealthLevel} {save.BaseLevel}",
        ];

        private static void Carried(Scene scene, List<string> lines)
        {
            foreach (var (kind, count) in scene.FindFirst<PlayerMoveController>()!.Store)
                lines.Add($"carried {kind.Name} {count}");
        }

        /// <summary>Everything a site has been paid, level by level, as drops of each kind.</summary>
        private static void Paid(ISite site, IReadOnlyDictionary<DropInfo, int> onTheWay, List<string> lines)
        {
            if (site.Id.Length == 0)
                return;
            var paid = new Dictionary<string, int>();
            for (var level = 0; level < Math.Min(site.Level, site.Levels); level++)
            {
                foreach (var need in site.NeedsOfLevel(level))
                    paid[need.Kind.Name] = paid.GetValueOrDefault(need.Kind.Name) + need.Count;
            }
            foreach (var (kind, count) in site.Delivered)
                paid[kind.Name] = paid.GetValueOrDefault(kind.Name) + count;
            // Drops on their way to a complete site are taken in by it and saved nowhere.
            if (!site.IsComplete)
            {
                foreach (var (kind, count) in onTheWay)
                    paid[kind.Name] = paid.GetValueOrDefault(kind.Name) + count;
            }
            foreach (var (kind, count) in paid)
                lines.Add($"site {site.Id} paid {kind} {count}");
        }

        private static void Held(DropProcessingBuild building, int input, int output, List<string> lines) =>
            lines.Add($"building {building.Id} holds {input} in and {output} out");

        private static void TowersDown(Scene scene, List<string> lines)
        {
            foreach (var tower in scene.FindAll<Tower>(includeInactive: true))
            {
                if (tower.IsDead && tower.Id.Length > 0)
                    lines.Add($"tower {tower.Id} down");
            }
        }

        private static string Sorted(List<string> lines) => string.Join("\n", lines.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Loads saves into scenes of an engine of their own (its own content, so that its hub is not
    /// the game's, and its own save in memory, filled anew for each load), whose clock stands
    /// still: the scene is seen as it starts.
    /// </summary>
    internal sealed class FreshLoads
    {
        private readonly GameEngine engine;
        private readonly PreferenceStore save = PreferenceStore.InMemory(new RecordingLog());
        private readonly string folder;

        public FreshLoads(Engine.Content.ContentLibrary content, string folder)
        {
            engine = new GameEngine(content, seed: 1, new RecordingLog(), new Platform { Preferences = save, Log = new RecordingLog() });
            engine.Clock.Paused = true;
            this.folder = folder;
            Directory.CreateDirectory(folder);
        }

        /// <summary>The save <paramref name="bytes"/> hold, in a scene.</summary>
        public Picture Load(byte[] bytes)
        {
            var path = Path.Combine(folder, "save.json");
            File.WriteAllBytes(path, bytes);
            return LoadValuesOf(PreferenceStore.Open(path, new RecordingLog()));
        }

        /// <summary>What <paramref name="store"/> holds now, in a scene.</summary>
        public Picture LoadValuesOf(PreferenceStore store)
        {
            Fill(save, store);
            engine.LoadScene(engine.Content.Project.StartScene);
            // The start-up scene names the level; the level's objects start in the frame after.
            for (var i = 0; i < 3 && engine.ActiveScene!.FindFirst<PlayerMoveController>() is null; i++)
                engine.RunFrame(1f / 60);
            engine.RunFrame(1f / 60);
            var picture = Picture.OfFresh(engine);
            engine.Shutdown();
            return picture;
        }

        /// <summary>Makes <paramref name="into"/> hold exactly what <paramref name="from"/> holds.</summary>
        private static void Fill(PreferenceStore into, PreferenceStore from)
        {
            into.DeleteAll();
            foreach (var key in from.Keys)
            {
                var value = from[key]!.Value;
                switch (value.Kind)
                {
                    case PreferenceKind.Int: into.SetInt(key, value.Int); break;
                    case PreferenceKind.Float: into.SetFloat(key, value.Float); break;
                    case PreferenceKind.String: into.SetString(key, value.String!); break;
                }
            }
        }
    }
}
