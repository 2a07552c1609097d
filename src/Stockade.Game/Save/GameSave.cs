using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Stockade.Engine.Preferences;
using Stockade.Reading;

namespace Stockade.Game.Save;

/// <summary>
/// Everything the game saves, one typed property per key, over the platform's preference store; a
/// service every scene can have injected. A setter changes the store; what a frame changed goes to the disk in one write at the end of
/// that frame (and at once when the game is paused or closes), so the file never holds half of one
/// game event. Every getter reads the store afresh, and every list getter returns a new list that
/// belongs to the caller (read, change, write back). A saved number outside what the game can
/// ever reach (a negative upgrade level, a count no player could carry) reads as the nearest
/// number that is, with one warning and a copy of the file as it was.
/// </summary>
public sealed class GameSave(PreferenceStore store) : IProgress
{
    private const string LastLevelKey = "last_level";
    private const string MoneyKey = "money";
    private const string DamageLevelKey = "damage_level";
    private const string HealthLevelKey = "health_level";
    private const string BaseLevelKey = "base_level";
    private const string TutorialCompleteKey = "tutorial_complete";
    public const string LastProcessingDropKey = "last_processing_drop";
    public const string LevelDropObjectsKey = "level_drop_objects";
    private const string WinBattlesKey = "win_battles";
    private const string BuildLevelsKey = "level_buy_objects";
    public const string PlayerStoreKey = "player_store";
    private const string DestroyedEnemyBasesKey = "destroyed_enemy_bases";
    private const string PlayerBaseHpKey = "player_base_hp";
    public const string LevelRecordsKey = "level_records";

    /// <summary>
    /// What one attempt at a level keeps. A replay of a won level keeps these apart, in memory, so
    /// that the campaign's own attempt is still there when the player goes back to it.
    /// </summary>
    private static readonly HashSet<string> AttemptKeys =
    [
        PlayerStoreKey, LevelDropObjectsKey, BuildLevelsKey, DestroyedEnemyBasesKey, PlayerBaseHpKey,
        LastProcessingDropKey, WinBattlesKey,
    ];

    /// <summary>Compact JSON with fields by their exact names in declaration order.</summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = SaveJsonContext.Default,
    };

    /// <summary>The most levels a save counts: far more than anyone plays, far from where an int wraps.</summary>
    public const int MaxLastLevel = 1_000_000;

    /// <summary>The most upgrades of one kind: far beyond what the money of any campaign buys.</summary>
    public const int MaxUpgradeLevel = 10_000;

    /// <summary>
    /// The most drops of one kind a saved record counts (carried, delivered to a site, held by a
    /// building): thousands of times what a level asks for, and far from where a sum of them wraps.
    /// </summary>
    public const int MaxDropCount = 100_000;

    /// <summary>The most level scenes a record can name: as many as a level table may have.</summary>
    public const int MaxLevelNumber = 1000;

    /// <summary>The longest time a record keeps: far beyond any attempt, far from where a float loses its seconds.</summary>
    public const float MaxRecordedSeconds = 1_000_000f;

    private PreferenceStore Store => store;

    /// <summary>The attempt being replayed keeps its keys here; null while the campaign is played.</summary>
    private PreferenceStore? replay;

    private PreferenceStore StoreFor(string key) => replay is not null && AttemptKeys.Contains(key) ? replay : store;

    /// <summary>The level count of the won level being played again; null while the campaign is played.</summary>
    public int? ReplayedLevel { get; private set; }

    /// <summary>The level count being played: the replayed one, or the campaign's.</summary>
    public int PlayingLevel => ReplayedLevel ?? LastLevel;

    /// <summary>
    /// Plays level count <paramref name="level"/> again, a level already won: its attempt starts
    /// empty and lives in memory only, the campaign's attempt and level count stay as they are.
    /// </summary>
    public void BeginReplay(int level)
    {
        ReplayedLevel = Math.Clamp(level, 1, MaxLastLevel);
        replay = PreferenceStore.InMemory(Store.Log);
    }

    /// <summary>Back to the campaign: what the replay kept is let go.</summary>
    public void EndReplay()
    {
        ReplayedLevel = null;
        replay = null;
    }

    /// <summary>The level count: levels won plus one.</summary>
    public int LastLevel
    {
        get => GetInt(LastLevelKey, 1, 1, MaxLastLevel);
        set => SetInt(LastLevelKey, value, 1, MaxLastLevel);
    }

    public int Money
    {
        get => GetInt(MoneyKey, 0, 0, int.MaxValue);
        set => SetInt(MoneyKey, value, 0, int.MaxValue);
    }

    public int DamageLevel
    {
        get => GetInt(DamageLevelKey, 0, 0, MaxUpgradeLevel);
        set => SetInt(DamageLevelKey, value, 0, MaxUpgradeLevel);
    }

    public int HealthLevel
    {
        get => GetInt(HealthLevelKey, 0, 0, MaxUpgradeLevel);
        set => SetInt(HealthLevelKey, value, 0, MaxUpgradeLevel);
    }

    public int BaseLevel
    {
        get => GetInt(BaseLevelKey, 0, 0, MaxUpgradeLevel);
        set => SetInt(BaseLevelKey, value, 0, MaxUpgradeLevel);
    }

    /// <summary>True only when the stored int is exactly 1.</summary>
    public bool IsTutorialComplete
    {
        get => Store.GetInt(TutorialCompleteKey, 0) == 1;
        set => Store.SetInt(TutorialCompleteKey, value ? 1 : 0);
    }

    public List<LastProcessing> LastProcessingDrop
    {
        get => GetListFromJson<LastProcessing>(LastProcessingDropKey);
        set => SaveListToJson(LastProcessingDropKey, value);
    }

    public List<LevelDrops> LevelDropObjects
    {
        get => GetListFromJson<LevelDrops>(LevelDropObjectsKey);
        set => SaveListToJson(LevelDropObjectsKey, value);
    }

    public List<string> WinBattles
    {
        get => GetListFromJson<string>(WinBattlesKey);
        set => SaveListToJson(WinBattlesKey, value);
    }

    /// <summary>The reached level of each drop sink (stored under "level_buy_objects").</summary>
    public List<BuildLevel> BuildLevels
    {
        get => GetListFromJson<BuildLevel>(BuildLevelsKey);
        set => SaveListToJson(BuildLevelsKey, value);
    }

    public List<StoreData> PlayerStore
    {
        get => GetListFromJson<StoreData>(PlayerStoreKey);
        set => SaveListToJson(PlayerStoreKey, value);
    }

    public List<string> DestroyedEnemyBases
    {
        get => GetListFromJson<string>(DestroyedEnemyBasesKey);
        set => SaveListToJson(DestroyedEnemyBasesKey, value);
    }

    /// <summary>The player base's hit points as a fraction of its full hit points.</summary>
    public float PlayerBaseHp
    {
        get => StoreFor(PlayerBaseHpKey).GetFloat(PlayerBaseHpKey, 1.0f);
        set => StoreFor(PlayerBaseHpKey).SetFloat(PlayerBaseHpKey, value);
    }

    /// <summary>
    /// The levels won, each by its scene's number with the fastest win. A record without its level or
    /// its time, or a second one for the same level, is reported once and left out (of two, the
    /// faster stays). The campaign's levels before the saved level count are won without a record
    /// when the save is older than the records.
    /// </summary>
    public List<LevelRecord> LevelRecords
    {
        get => ReadLevelRecords();
        set => SaveListToJson(LevelRecordsKey, value);
    }

    /// <summary>The fastest win of level scene <paramref name="level"/> in seconds; null when none is known.</summary>
    public float? BestTime(int level) => LevelRecords.Find(r => r.Level == level)?.BestSeconds;

    /// <summary>Keeps a win of level scene <paramref name="level"/> in <paramref name="seconds"/>; true when it is the level's fastest so far.</summary>
    public bool RecordWin(int level, float seconds)
    {
        if (level < 1 || level > MaxLevelNumber)
            return false;
        seconds = Math.Clamp(seconds, 0.01f, MaxRecordedSeconds);
        var records = LevelRecords;
        var known = records.Find(r => r.Level == level);
        if (known is not null && known.BestSeconds <= seconds)
            return false;
        if (known is null)
            records.Add(new LevelRecord { Level = level, BestSeconds = seconds });
        else
            known.BestSeconds = seconds;
        records.Sort((a, b) => a.Level.CompareTo(b.Level));
        LevelRecords = records;
        return true;
    }

    private List<LevelRecord> ReadLevelRecords()
    {
        var kept = new List<LevelRecord>();
        var damage = new List<string>();
        foreach (var record in GetListFromJson<LevelRecord>(LevelRecordsKey))
        {
            if (record.Level < 1)
            {
                damage.Add("a record without its level (left out)");
                continue;
            }
            if (!(record.BestSeconds > 0))
            {
                damage.Add($"a record of level {record.Level} without its time (left out)");
                continue;
            }
            var same = kept.FindIndex(r => r.Level == record.Level);
            if (same < 0)
            {
                kept.Add(record);
                continue;
            }
            damage.Add($"a second record of level {record.Level} (the faster is kept)");
            if (record.BestSeconds < kept[same].BestSeconds)
                kept[same] = record;
        }
        if (damage.Count > 0)
            ReportDamage(LevelRecordsKey, damage);
        return kept;
    }

    /// <summary>The attempt's save holds something a restart would clear (<see cref="ResetPlayerSave"/>).</summary>
    public bool HoldsAttempt =>
        PlayerStore.Any(s => s.Count > 0) || LevelDropObjects.Any(d => d.Store.Any(s => s.Count > 0)) ||
        BuildLevels.Any(b => b.Level > 0) || DestroyedEnemyBases.Count > 0;

    /// <summary>
    /// Clears the progress of one attempt at one level: what the character carries, what the sites
    /// have received and reached, which enemy towers are down. The rest of the save stays.
    /// </summary>
    public void ResetPlayerSave()
    {
        PlayerStore = [];
        LevelDropObjects = [];
        BuildLevels = [];
        DestroyedEnemyBases = [];
    }

    /// <summary>
    /// The list stored under <paramref name="key"/>, read afresh (see <see cref="SavedList"/>); a new
    /// empty list (and nothing stored) when the key is absent. A stored text that is not JSON is
    /// reported once and reads as an empty list; records in it the game cannot use (a name or id
    /// that is null, a count below zero, a key a record does not have) are reported once and left
    /// out, and the rest is read.
    /// </summary>
    public List<T> GetListFromJson<T>(string key)
    {
        var store = StoreFor(key);
        if (!store.HasKey(key))
            return [];
        var damage = new List<string>();
        if (SavedList.Read<T>(store.GetString(key), damage, out var unreadable) is not { } list)
        {
            store.ReportUnreadable(key, "its text is not a saved list: " + unreadable);
            return [];
        }
        if (damage.Count > 0)
            ReportDamage(key, damage);
        return list;
    }

    /// <summary>Stores <paramref name="list"/> under <paramref name="key"/> as {"Elements":[...]}.</summary>
    public void SaveListToJson<T>(string key, List<T> list)
    {
        var text = JsonSerializer.Serialize(new SaveContainer<T> { Elements = list }, TypeInfo<T>());
        StoreFor(key).SetString(key, text);
    }

    /// <summary>
    /// Says once that saved records under <paramref name="key"/> could not be used as they were
    /// (each entry of <paramref name="damage"/> says what was wrong with one), and keeps a copy of
    /// the file as it was. A record is left out, or, with more than could ever be, counts the most
    /// there can be; the entry says which.
    /// </summary>
    public void ReportDamage(string key, IReadOnlyList<string> damage) =>
        StoreFor(key).ReportUnreadable(key, DescribeDamage(damage), "the game leaves those records out or counts only what can be");

    /// <summary>
    /// The int under <paramref name="key"/>; one outside <paramref name="min"/> to
    /// <paramref name="max"/> reads as the nearest of the two, with one warning and a copy.
    /// </summary>
    private int GetInt(string key, int defaultValue, int min, int max)
    {
        var value = Store.GetInt(key, defaultValue);
        if (value >= min && value <= max)
            return value;
        var kept = Math.Clamp(value, min, max);
        Store.ReportUnreadable(key, $"{value} is outside {min} to {max}", $"the game uses {kept} instead");
        return kept;
    }

    /// <summary>Arithmetic on a saved number saturates instead of wrapping (see <see cref="Saturating"/>); the range holds here.</summary>
    private void SetInt(string key, int value, int min, int max) => Store.SetInt(key, Math.Clamp(value, min, max));

    private static string DescribeDamage(IReadOnlyList<string> damage)
    {
        const int Shown = 3;
        var records = damage.Count == 1 ? "a saved record" : $"{damage.Count} saved records";
        var listed = string.Join("; ", damage.Take(Shown)) + (damage.Count > Shown ? "; ..." : "");
        return $"{records} cannot be used: {listed}";
    }

    private static JsonTypeInfo<SaveContainer<T>> TypeInfo<T>() =>
        (JsonTypeInfo<SaveContainer<T>>)JsonOptions.GetTypeInfo(typeof(SaveContainer<T>));

    /// <summary>How many of one kind, by the kind's name.</summary>
    public sealed class StoreData : ISavedRecord
    {
        [Authored, AtLeast(0)] public int Count;
        [Authored] public string DropName = "";

        void ISavedRecord.Repair(List<string> notes)
        {
            if (Count <= MaxDropCount)
                return;
            notes.Add($"a count of {Count} for {DropName}, more than the {MaxDropCount} a record holds (it counts {MaxDropCount})");
            Count = MaxDropCount;
        }
    }

    /// <summary>The drops delivered towards a drop sink's current level.</summary>
    public sealed class LevelDrops : ISavedRecord
    {
        [Authored] public string Id = "";
        [Authored] public List<StoreData> Store = [];

        void ISavedRecord.CleanInside(SavedList.Cleaner cleaner, string place) => Store = cleaner.Clean(Store, place + "/" + nameof(Store));
    }

    /// <summary>The level a drop sink reached.</summary>
    public sealed class BuildLevel : ISavedRecord
    {
        [Authored] public string Id = "";
        [Authored, AtLeast(0)] public int Level;
    }

    /// <summary>What a processing building holds.</summary>
    public sealed class LastProcessing : ISavedRecord
    {
        [Authored] public string Id = "";
        [Authored, AtLeast(0)] public int Input;
        [Authored, AtLeast(0)] public int Output;

        void ISavedRecord.Repair(List<string> notes)
        {
            if (Input <= MaxDropCount && Output <= MaxDropCount)
                return;
            notes.Add($"{Input} in and {Output} out for {Id}, more than the {MaxDropCount} a record holds (it counts {Math.Min(Input, MaxDropCount)} and {Math.Min(Output, MaxDropCount)})");
            Input = Math.Min(Input, MaxDropCount);
            Output = Math.Min(Output, MaxDropCount);
        }
    }

    /// <summary>A level won: its scene's number and its fastest win in seconds.</summary>
    public sealed class LevelRecord : ISavedRecord
    {
        [Authored, Range(1, MaxLevelNumber)] public int Level;
        [Authored, Range(0, MaxRecordedSeconds)] public float BestSeconds;
    }

    /// <summary>The one-member wrapper a list is stored in.</summary>
    public sealed class SaveContainer<T>
    {
        [Authored] public List<T> Elements = [];
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameSave.SaveContainer<GameSave.StoreData>))]
[JsonSerializable(typeof(GameSave.SaveContainer<GameSave.LevelDrops>))]
[JsonSerializable(typeof(GameSave.SaveContainer<GameSave.BuildLevel>))]
[JsonSerializable(typeof(GameSave.SaveContainer<GameSave.LastProcessing>))]
[JsonSerializable(typeof(GameSave.SaveContainer<GameSave.LevelRecord>))]
[JsonSerializable(typeof(GameSave.SaveContainer<string>))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
