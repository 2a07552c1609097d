using System.Text.Json;
using Stockade.Engine.Preferences;
using Stockade.Engine.Services;
using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Level;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Save;
using Stockade.Game.Tutorial;

namespace Stockade.Game.Report;

/// <summary>
/// The game's state at one moment, between frames, as a state dump shows it: the scene, the level's
/// state and waves, the player and what it carries, the money and every value of the save. Each new
/// part of the game that a scripted run should be able to check reports here, in <see cref="Read"/>
/// and <see cref="WriteFields"/>, and nowhere else.
/// </summary>
public sealed class GameStateReport
{
    /// <summary>Decimals kept of positions: loose physics bodies may differ slightly from one process to the next.</summary>
    public const int PositionDecimals = 2;

    /// <summary>The active scene's name; null before the first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The hub's level state; null when the content has no hub.</summary>
    public GameVaultManager.GameState? GameState { get; init; }

    /// <summary>The running wave's number (0 before the first); null when the scene has no level controller.</summary>
    public int? Wave { get; init; }

    /// <summary>Enemies released, enemies killed and waves completed in the level so far; null without a level controller.</summary>
    public (int Spawned, int Killed, int WavesCompleted)? WaveCounts { get; init; }

    /// <summary>The enemies present in the scene; null when the scene has no level controller.</summary>
    public int? LivingEnemies { get; init; }

    /// <summary>What the HUD's countdown to the next wave shows; null while it is hidden.</summary>
    public string? NextWaveTimer { get; init; }

    /// <summary>Where the player character stands, unrounded; null when the scene has none.</summary>
    public Vector3? PlayerPosition { get; init; }

    /// <summary>The drops the player carries, by kind name; empty until the player carries drops.</summary>
    public IReadOnlyDictionary<string, int> CarriedDrops { get; init; } = new SortedDictionary<string, int>(StringComparer.Ordinal);

    /// <summary>How many drop models the stack on the player's back shows; null when the scene has no player.</summary>
    public int? StackSize { get; init; }

    /// <summary>Each resource node's units left and units when full, by its place in the scene, in scene order.</summary>
    public IReadOnlyList<(string Path, int Units, int Full)> ResourceNodes { get; init; } = [];

    /// <summary>The tutorial's running step (from 1; 0 when none runs), its number of steps, the text on screen and the steps passed in order; null without a tutorial.</summary>
    public (int Step, int Of, string Text, IReadOnlyList<int> Passed)? Tutorial { get; init; }

    /// <summary>The HUD's panel on show ("start", "game", "win", "lose") and whether the shop's panel is open; null without a HUD.</summary>
    public (string Panel, bool ShopOpen)? Hud { get; init; }

    /// <summary>Each processing building's held input and stacked output, and whether it is working.</summary>
    public IReadOnlyList<(string Path, int Input, int Output, bool Working)> Processing { get; init; } = [];

    /// <summary>Each airdrop spot's crate (its kind, or null) and whether it has landed.</summary>
    public IReadOnlyList<(string Path, string? Crate, bool Landed)> Airdrops { get; init; } = [];

    /// <summary>The character's hit points and its full hit points; null when the scene has no player.</summary>
    public (float Hp, float Full, bool Dead)? PlayerHealth { get; init; }

    /// <summary>The player base's hit points and full hit points; null when the scene has none.</summary>
    public (float Hp, float Full)? PlayerBaseHealth { get; init; }

    /// <summary>The enemies present, by their object's name (their kind), alive or dying.</summary>
    public IReadOnlyDictionary<string, int> EnemiesByKind { get; init; } = new SortedDictionary<string, int>(StringComparer.Ordinal);

    /// <summary>The enemy bases and towers still standing, with their hit points.</summary>
    public IReadOnlyList<(string Path, string Kind, float Hp)> EnemyStructures { get; init; } = [];

    /// <summary>Each gun tower's ammunition and capacity, and whether it fires at the character.</summary>
    public IReadOnlyList<(string Path, int Ammo, int Capacity, bool AtCharacter)> GunTowers { get; init; } = [];

    /// <summary>Every build site in scene order: where it stands, its level, what it still needs and what has arrived.</summary>
    public IReadOnlyList<SiteState> Sites { get; init; } = [];

    /// <summary>One build site as the dump shows it.</summary>
    public sealed record SiteState(string Path, string Id, string Kind, int Level, int Levels, bool Accepting,
        IReadOnlyDictionary<string, int> Missing, IReadOnlyDictionary<string, int> Delivered);

    /// <summary>Drops lying loose, by kind name.</summary>
    public IReadOnlyDictionary<string, int> LooseDrops { get; init; } = new SortedDictionary<string, int>(StringComparer.Ordinal);

    /// <summary>Drops on their way to the player or a level object (rising or flying), by kind name.</summary>
    public IReadOnlyDictionary<string, int> DropsInFlight { get; init; } = new SortedDictionary<string, int>(StringComparer.Ordinal);

    public int Money { get; init; }

    /// <summary>Every key of the save with its value, keys in ordinal order.</summary>
    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Save { get; init; } = [];

    /// <summary>Reads the engine's active scene, the content's hub and the engine's save.</summary>
    public static GameStateReport Read(GameEngine engine)
    {
        var scene = engine.ActiveScene;
        var player = scene?.FindFirst<PlayerMoveController>();
        var level = scene?.FindFirst<LevelController>();
        var save = engine.Save;
        return new GameStateReport
        {
            Scene = scene?.Name,
            GameState = Hub(engine.Content)?.CurrentGameState,
            Wave = level?.CurrentWaveNumber,
            WaveCounts = level is null ? null : (level.EnemiesSpawned, level.EnemiesKilled, level.WavesCompleted),
            LivingEnemies = level is null ? null : scene!.FindAll<Enemy>().Count,
            NextWaveTimer = scene?.FindFirst<LevelUIController>()?.NextWaveTimer,
            PlayerPosition = player?.Transform.Position,
            CarriedDrops = new SortedDictionary<string, int>(
                player?.Store.ToDictionary(p => p.Key.Name, p => p.Value) ?? [], StringComparer.Ordinal),
            StackSize = player?.StackCount,
            ResourceNodes = scene?.FindAll<Resource>()
                .Select(r => (r.Transform.HierarchyPath(), r.CurrentResourceCount, r.ResourceCount)).ToList() ?? [],
            Tutorial = scene?.FindFirst<TutorialController>() is { } tutorial ? (tutorial.CurrentStep, tutorial.StepCount, tutorial.Text, tutorial.Passed.ToList()) : null,
            Hud = scene?.FindFirst<LevelUIController>() is { } hud ? (hud.Panel, hud.IsShopOpen) : null,
            Processing = scene?.FindAll<DropProcessingBuild>()
                .Select(b => (b.Transform.HierarchyPath(), b.CurrentInputCount, b.CurrentOutputCount, b.IsProcessing)).ToList() ?? [],
            Airdrops = scene?.FindAll<AirdropPoint>()
                .Select(a => (a.Transform.HierarchyPath(), a.CurrentAirdrop?.DropInfo.Name, a.IsLanded)).ToList() ?? [],
            PlayerHealth = player is null ? null : (player.CurrentHp, player.UpgradedHp, player.IsDead),
            PlayerBaseHealth = scene?.FindFirst<PlayerBase>() is { } playerBase ? (playerBase.CurrentHp, playerBase.UpgradedHp) : null,
            EnemiesByKind = new SortedDictionary<string, int>(
                scene?.FindAll<Enemy>().GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.Count()) ?? [], StringComparer.Ordinal),
            EnemyStructures = scene is null ? [] :
                [.. scene.FindAll<EnemyBase>().Select(b => (b.Transform.HierarchyPath(), "EnemyBase", b.CurrentHp)),
                 .. scene.FindAll<Tower>().Where(t => t.GetComponent<GunTower>() is not { IsPlayerTarget: false })
                     .Select(t => (t.Transform.HierarchyPath(), "Tower", t.CurrentHp))],
            GunTowers = scene?.FindAll<GunTower>()
                .Select(g => (g.Transform.HierarchyPath(), g.CurrentAmmoCount, g.AmmoCapacity, g.IsPlayerTarget)).ToList() ?? [],
            Sites = scene?.FindAll<TakeDrop>().Select(site => new SiteState(site.Transform.HierarchyPath(), site.Id,
                site.GetType().Name, site.CurrentLevel, site.LevelCount, site.IsAccepting,
                ByName(site.Missing.Select(m => (m.Drop, m.Count))),
                ByName(site.CurrentDrop.Select(d => (d.Key, d.Value))))).ToList() ?? [],
            LooseDrops = CountDrops(scene, DropState.Loose),
            DropsInFlight = CountDrops(scene, DropState.Rising, DropState.Flying),
            Money = engine.Services.Resolve<GameSave>().Money,
            Save = save.Keys.Order(StringComparer.Ordinal)
                .Select(key => new KeyValuePair<string, PreferenceValue>(key, save[key]!.Value))
                .ToList(),
        };
    }

    /// <summary>
    /// Writes the report's fields into the JSON object <paramref name="writer"/> is in: positions
    /// rounded to <see cref="PositionDecimals"/>, save values as <c>{ "kind": value }</c> as the save
    /// file keeps them.
    /// </summary>
    public void WriteFields(Utf8JsonWriter writer)
    {
        WriteStringOrNull(writer, "scene", Scene);
        WriteStringOrNull(writer, "gameState", GameState?.ToString());
        WriteNumberOrNull(writer, "wave", Wave);
        WriteNumberOrNull(writer, "livingEnemies", LivingEnemies);
        if (WaveCounts is { } counts)
        {
            writer.WriteStartObject("enemyCounts");
            writer.WriteNumber("spawned", counts.Spawned);
            writer.WriteNumber("killed", counts.Killed);
            writer.WriteNumber("wavesCompleted", counts.WavesCompleted);
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("enemyCounts");
        }
        WriteStringOrNull(writer, "nextWaveTimer", NextWaveTimer);

        if (PlayerPosition is { } position)
        {
            writer.WriteStartArray("playerPosition");
            writer.WriteNumberValue(Rounded(position.X));
            writer.WriteNumberValue(Rounded(position.Y));
            writer.WriteNumberValue(Rounded(position.Z));
            writer.WriteEndArray();
        }
        else
        {
            writer.WriteNull("playerPosition");
        }

        WriteCounts(writer, "carriedDrops", CarriedDrops);

        WriteNumberOrNull(writer, "stackSize", StackSize);

        if (Tutorial is { } tutorialState)
        {
            writer.WriteStartObject("tutorial");
            writer.WriteNumber("step", tutorialState.Step);
            writer.WriteNumber("of", tutorialState.Of);
            writer.WriteString("text", tutorialState.Text);
            writer.WriteStartArray("passed");
            foreach (var step in tutorialState.Passed)
                writer.WriteNumberValue(step);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("tutorial");
        }
        if (Hud is { } hudState)
        {
            writer.WriteStartObject("hud");
            writer.WriteString("panel", hudState.Panel);
            writer.WriteBoolean("shopOpen", hudState.ShopOpen);
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("hud");
        }
        writer.WriteStartArray("processing");
        foreach (var (path, input, output, working) in Processing)
        {
            writer.WriteStartObject();
            writer.WriteString("building", path);
            writer.WriteNumber("input", input);
            writer.WriteNumber("output", output);
            writer.WriteBoolean("working", working);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("airdrops");
        foreach (var (path, crate, landed) in Airdrops)
        {
            writer.WriteStartObject();
            writer.WriteString("spot", path);
            WriteStringOrNull(writer, "crate", crate);
            writer.WriteBoolean("landed", landed);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();

        if (PlayerHealth is { } health)
        {
            writer.WriteStartObject("playerHealth");
            writer.WriteNumber("hp", Rounded(health.Hp));
            writer.WriteNumber("full", Rounded(health.Full));
            writer.WriteBoolean("dead", health.Dead);
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("playerHealth");
        }
        if (PlayerBaseHealth is { } baseHealth)
        {
            writer.WriteStartObject("playerBase");
            writer.WriteNumber("hp", Rounded(baseHealth.Hp));
            writer.WriteNumber("full", Rounded(baseHealth.Full));
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("playerBase");
        }
        WriteCounts(writer, "enemies", EnemiesByKind);
        writer.WriteStartArray("enemyStructures");
        foreach (var (path, kind, hp) in EnemyStructures)
        {
            writer.WriteStartObject();
            writer.WriteString("structure", path);
            writer.WriteString("kind", kind);
            writer.WriteNumber("hp", Rounded(hp));
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("gunTowers");
        foreach (var (path, ammo, capacity, atCharacter) in GunTowers)
        {
            writer.WriteStartObject();
            writer.WriteString("tower", path);
            writer.WriteNumber("ammo", ammo);
            writer.WriteNumber("capacity", capacity);
            writer.WriteBoolean("atCharacter", atCharacter);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();

        writer.WriteStartArray("resourceNodes");
        foreach (var (path, units, full) in ResourceNodes)
        {
            writer.WriteStartObject();
            writer.WriteString("node", path);
            writer.WriteNumber("units", units);
            writer.WriteNumber("full", full);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();

        writer.WriteStartArray("sites");
        foreach (var site in Sites)
        {
            writer.WriteStartObject();
            writer.WriteString("site", site.Path);
            writer.WriteString("id", site.Id);
            writer.WriteString("kind", site.Kind);
            writer.WriteNumber("level", site.Level);
            writer.WriteNumber("levels", site.Levels);
            writer.WriteBoolean("accepting", site.Accepting);
            WriteCounts(writer, "missing", site.Missing);
            WriteCounts(writer, "delivered", site.Delivered);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();

        writer.WriteStartObject("drops");
        WriteCounts(writer, "loose", LooseDrops);
        WriteCounts(writer, "inFlight", DropsInFlight);
        writer.WriteEndObject();

        writer.WriteNumber("money", Money);

        writer.WriteStartObject("save");
        foreach (var (key, value) in Save)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber("float", value.Float);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString("float", value.ToString());
                    break;
                case PreferenceKind.String:
                    writer.WriteString("string", value.String);
                    break;
                default:
                    // An entry the store could not understand, as the text it found.
                    writer.WriteString("unreadable", value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>The hub every level shares: the first <see cref="GameVaultManager"/> asset by path.</summary>
    private static GameVaultManager? Hub(ContentLibrary content) =>
        content.Assets.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Value).OfType<GameVaultManager>().FirstOrDefault();

    private static SortedDictionary<string, int> ByName(IEnumerable<(DropInfo Kind, int Count)> counts)
    {
        var named = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (kind, count) in counts)
            named[kind.Name] = named.GetValueOrDefault(kind.Name) + count;
        return named;
    }

    private static SortedDictionary<string, int> CountDrops(Scene? scene, params DropState[] states)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var drop in scene?.FindAll<DropObject>() ?? [])
        {
            if (Array.IndexOf(states, drop.State) >= 0)
                counts[drop.DropInfo.Name] = counts.GetValueOrDefault(drop.DropInfo.Name) + 1;
        }
        return counts;
    }

    private static void WriteCounts(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, int> counts)
    {
        writer.WriteStartObject(name);
        foreach (var (kind, count) in counts.OrderBy(d => d.Key, StringComparer.Ordinal))
            writer.WriteNumber(kind, count);
        writer.WriteEndObject();
    }

    private static double Rounded(float value)
    {
        var rounded = Math.Round(value, PositionDecimals, MidpointRounding.AwayFromZero);
        return rounded == 0 ? 0 : rounded;
    }

    private static void WriteStringOrNull(Utf8JsonWriter writer, string name, string? value)
    {
        if (value is null)
            writer.WriteNull(name);
        else
            writer.WriteString(name, value);
    }

    private static void WriteNumberOrNull(Utf8JsonWriter writer, string name, int? value)
    {
        if (value is { } number)
            writer.WriteNumber(name, number);
        else
            writer.WriteNull(name);
    }
}
