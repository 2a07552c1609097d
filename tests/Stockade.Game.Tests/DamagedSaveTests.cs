using CsCheck;
using Stockade.Engine.Preferences;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Save;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests;

/// <summary>
/// A save edited by hand or damaged on the disk may hold any number in any of its values. Saves
/// made of the numbers that break arithmetic (the ends of an int, zero, one past a limit) and of
/// records naming known and unknown kinds and ids are loaded into Level 2: the level loads, no
/// count the game reads is outside what it could ever hold, nothing is made a model per unit of a
/// damaged count, and the level is not lost before it starts. A failing save is shrunk to its
/// smallest form.
/// </summary>
public sealed class DamagedSaveTests
{
    private static readonly Gen<int> Number = Gen.Frequency(
        (3, Gen.OneOf(int.MinValue, -1000, -12, -1, 0, 1, 2, 3, 8, 1000, 100_000, 100_001, 100_000_000, int.MaxValue - 57, int.MaxValue)),
        (1, Gen.Int));

    private static readonly Gen<string> KindName = Gen.OneOf("Wood", "Stone", "Crystal", "Plank", "Ruby", "", "wood");

    private static readonly Gen<string> Id = Gen.OneOf("sawmill", "gun-tower-east", "gun-tower-west", "trading-post", "enemy-tower-1", "nowhere", "");

    private static readonly Gen<string> Carried = Gen.Select(Number, KindName, (count, kind) => $$"""{"Count":{{count}},"DropName":"{{kind}}"}""");

    private static readonly Gen<Dictionary<string, PreferenceValue>> Save = Gen.Select(
        Gen.Select(Number, Number, Number, Number, Number, (last, money, damage, health, upgradedBase) => new Dictionary<string, PreferenceValue>
        {
            ["last_level"] = PreferenceValue.Of(last),
            ["money"] = PreferenceValue.Of(money),
            ["damage_level"] = PreferenceValue.Of(damage),
            ["health_level"] = PreferenceValue.Of(health),
            ["base_level"] = PreferenceValue.Of(upgradedBase),
        }),
        Carried.Array[0, 4],
        Gen.Select(Id, Carried.Array[0, 3], (id, store) => $$"""{"Id":"{{id}}","Store":[{{string.Join(",", store)}}]}""").Array[0, 3],
        Gen.Select(Id, Number, (id, level) => $$"""{"Id":"{{id}}","Level":{{level}}}""").Array[0, 4],
        Gen.Select(Id, Number, Number, (id, input, output) => $$"""{"Id":"{{id}}","Input":{{input}},"Output":{{output}}}""").Array[0, 2],
        Id.Array[0, 3],
        Gen.Select(Gen.Float, Gen.OneOf(0f, -1f, 0.5f, 1f, 2f, float.NaN, float.PositiveInfinity, float.Epsilon)),
        (scalars, carried, delivered, levels, processing, towers, hp) =>
        {
            scalars["player_store"] = List(carried);
            scalars["level_drop_objects"] = List(delivered);
            scalars["level_buy_objects"] = List(levels);
            scalars["last_processing_drop"] = List(processing);
            scalars["destroyed_enemy_bases"] = List(towers.Select(t => $"\"{t}\""));
            scalars["player_base_hp"] = PreferenceValue.Of(hp.Item2);
            return scalars;
        });

    private static PreferenceValue List(IEnumerable<string> elements) => PreferenceValue.Of($$"""{"Elements":[{{string.Join(",", elements)}}]}""");

    [Fact]
    public void Whatever_numbers_a_save_holds_the_level_loads_within_what_the_game_can_hold()
    {
        // One engine for every save (a content library serves one engine), its store filled anew each time.
        var platform = Platform.InMemory(log: new RecordingLog());
        var engine = new GameEngine(GameContent.Load(GameFixture.ShippedContentDirectory), seed: 1, log: new RecordingLog(), platform);
        var hub = engine.Content.Assets.Values.OfType<GameVaultManager>().Single();
        var save = engine.Services.Resolve<GameSave>();

        Save.Sample(values =>
        {
            platform.Preferences.DeleteAll();
            foreach (var (key, value) in values)
            {
                if (value.Kind == PreferenceKind.Int)
                    platform.Preferences.SetInt(key, value.Int);
                else if (value.Kind == PreferenceKind.Float)
                    platform.Preferences.SetFloat(key, value.Float);
                else
                    platform.Preferences.SetString(key, value.String!);
            }
            engine.LoadScene("Level 2");
            engine.RunFrame(1f / 60);
            engine.RunFrame(1f / 60);
            var scene = engine.ActiveScene!;

            Assert.InRange(save.LastLevel, 1, GameSave.MaxLastLevel);
            Assert.InRange(save.Money, 0, int.MaxValue);
            Assert.All([save.DamageLevel, save.HealthLevel, save.BaseLevel],
                level => Assert.InRange(level, 0, GameSave.MaxUpgradeLevel));
            Assert.All(scene.FindFirst<PlayerMoveController>()!.Store.Values, count => Assert.InRange(count, 1, GameSave.MaxDropCount));
            foreach (var building in scene.FindAll<DropProcessingBuild>(includeInactive: true))
            {
                Assert.InRange(((IProcessingBuilding)building).HeldInputs, 0, building.MostHeld);
                Assert.InRange(((IProcessingBuilding)building).StackedOutputs, 0, building.MostHeld);
            }
            Assert.InRange(scene.FindAll<DropObject>(includeInactive: true).Count, 0, 200);
            Assert.Equal(GameVaultManager.GameState.Init, hub.CurrentGameState);
            engine.Shutdown();
        }, iter: 150, threads: 1, print: values => string.Join(", ", values.Select(v => $"{v.Key} = {v.Value}")));
    }
}
