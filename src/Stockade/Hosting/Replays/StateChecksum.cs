using Stockade.Reading;

namespace Stockade.Hosting.Replays;

/// <summary>
/// A small fingerprint of the game's state, read through the read model, in parts that a report can
/// name: the character (where it stands, its hit points, what it carries), the raiders (where each
/// is), the sites (their levels and what they hold), the house's hit points, the level's flow (its
/// scene, state, wave and counts) and the progress (level count and money). Each part is a 32-bit
/// FNV-1a hash of the exact bits of its numbers, so any difference at all shows. The lists it reads
/// into are kept, so that a checkpoint allocates little.
/// </summary>
internal sealed class StateChecksum
{
    public static readonly string[] PartNames = ["character", "raiders", "sites", "house", "level flow", "progress"];

    public const int Parts = 6;

    private readonly List<ICharacter> characters = [];
    private readonly List<IEnemy> enemies = [];
    private readonly List<ISite> sites = [];
    private readonly List<IPlayerBase> bases = [];
    private readonly List<ILevelFlow> flows = [];

    /// <summary>Fills <paramref name="parts"/> (of <see cref="Parts"/>) with the state's hashes now.</summary>
    public void Take(IGame game, Span<uint> parts)
    {
        var level = game.Level;
        characters.Clear();
        enemies.Clear();
        sites.Clear();
        bases.Clear();
        flows.Clear();
        level?.FindAll(characters);
        level?.FindAll(enemies);
        level?.FindAll(sites, alsoHidden: true);
        level?.FindAll(bases);
        level?.FindAll(flows, alsoHidden: true);

        var hash = new Fnv();
        foreach (var character in characters)
        {
            hash.Add(character.Position);
            hash.Add(character.Hp);
            hash.Add(character.IsDead);
            foreach (var carried in character.Carrying)
            {
                hash.Add(carried.Kind.Name);
                hash.Add(carried.Count);
            }
        }
        parts[0] = hash.Value;

        hash = new Fnv();
        foreach (var enemy in enemies)
        {
            hash.Add(enemy.Position);
            hash.Add(enemy.IsDead);
        }
        hash.Add(enemies.Count);
        parts[1] = hash.Value;

        hash = new Fnv();
        foreach (var site in sites)
        {
            hash.Add(site.Id);
            hash.Add(site.Level);
            foreach (var delivered in site.Delivered)
            {
                hash.Add(delivered.Kind.Name);
                hash.Add(delivered.Count);
            }
        }
        parts[2] = hash.Value;

        hash = new Fnv();
        foreach (var house in bases)
            hash.Add(house.Hp);
        parts[3] = hash.Value;

        hash = new Fnv();
        hash.Add(level?.Name ?? "");
        hash.Add((int)(game.State ?? (LevelState)(-1)));
        foreach (var flow in flows)
        {
            hash.Add(flow.Wave);
            hash.Add(flow.IsCountingDown);
            hash.Add(flow.EnemiesReleased);
            hash.Add(flow.EnemiesKilled);
            hash.Add(flow.WavesCompleted);
        }
        parts[4] = hash.Value;

        hash = new Fnv();
        hash.Add(game.Progress.LastLevel);
        hash.Add(game.Progress.Money);
        parts[5] = hash.Value;
    }

    /// <summary>32-bit FNV-1a over the bytes of what is added.</summary>
    private struct Fnv()
    {
        public uint Value { get; private set; } = 2166136261;

        public void Add(int value)
        {
            for (var i = 0; i < 4; i++)
            {
                Value ^= (byte)(value >> (8 * i));
                Value *= 16777619;
            }
        }

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(bool value) => Add(value ? 1 : 0);

        public void Add(Vector3 value)
        {
            Add(value.X);
            Add(value.Y);
            Add(value.Z);
        }

        public void Add(string value)
        {
            foreach (var c in value)
                Add(c);
            Add(value.Length);
        }
    }
}
