using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Engine;
using Stockade.Game.Combat;
using Stockade.Game.Core;
using Stockade.Game.Counters;
using Stockade.Game.Resources;
using Stockade.Game.Shots;
using Stockade.Bench.Results;
using Stockade.Reading;

namespace Stockade.Bench.Combat;

/// <summary>
/// A level in play with everything at once: 1,000 walking enemies crossing a field of 100 gun
/// towers to the player base, the towers' shots in flight, and 2,000 loose drops on the ground;
/// then the same with 250 to 4,000 walkers and twice as many drops on a field grown to keep the
/// crowd as dense, to see how the frame grows with the crowd.
/// <para>
/// The scene holds still in numbers while it is measured: enemies and the base have more hit
/// points than the towers can take away in a run (every hit still runs in full: the number, the
/// shake, the flash), the towers' hoppers are filled up whenever they are half empty, and an enemy
/// that gets near the base is put back on the west edge to walk again, so the crowd keeps flowing
/// through the towers. The filling and the put-back happen between frames, outside the measured time.
/// </para>
/// <para>
/// A world is measured from its first frame: the drops fall and come to rest first (the landing,
/// timed step by step), then the frames at rest. One frame of 1/60 s in six runs no physics step
/// (a step is 1/50 s), so the frames fall in two kinds; each kind is given apart as well as all
/// of them together.
/// </para>
/// </summary>
public static class CombatRun
{
    public const int Enemies = 1000;
    public const int Towers = 100;
    public const int Drops = 2000;
    public const int WantedBullets = 500;

    private const float Frame = 1f / 60f;
    private const int WarmUpFrames = 900;
    private const int MeasuredFrames = 900;

    /// <summary>Frames run after the drops came to rest before the frames are measured, however long the landing took.</summary>
    private const int MinimumSettledFrames = 120;

    /// <summary>The crowd sizes of the scaling table: each twice the last, with twice as many drops, on a field grown to match.</summary>
    public static readonly int[] Sizes = [250, 500, 1000, 2000, 4000];

    /// <param name="figures">Receives the figures to compare with the saved ones.</param>
    /// <param name="walkers">The crowd to measure alone (drops twice as many, the field grown to match); null: 1,000 and the scaling table.</param>
    /// <param name="detail">Also time the calls class by class and sample what the frames allocate, by type.</param>
    public static IEnumerable<string> Measure(Figures figures, int? walkers = null, bool detail = false)
    {
        // The code compiled and optimised first, on a small crowd thrown away after: the landing
        // measured next happens in a world's first seconds, and would time the compiler otherwise.
        using (var compiling = CombatWorld.Build(Sizes[0], Towers, CombatWorld.DropsFor(Sizes[0]), field: CombatWorld.FieldFor(Sizes[0])))
            compiling.Run(WarmUpFrames);

        var size = walkers ?? Enemies;
        using var world = Build(size);
        var census = new Census();
        var main = MeasureSize(world, census);
        var collections = main.Frames.Collections;

        // The same frames again, timed part by part.
        var profile = new FrameProfile();
        world.Engine.Profile = profile;
        world.Run(MeasuredFrames);
        world.Engine.Profile = null;

        var frames = main.Frames;
        yield return Line("combat scene",
            $"{size} enemies ({census.Walking}), {Towers} gun towers ({census.Aiming}), " +
            $"{census.Lying}, {census.Bullets}; a field of {130 * main.Field:0} × {100 * main.Field:0} m");
        yield return Line("kept steady by",
            "hit points nobody can use up, hoppers filled up when half empty, enemies near the base sent back to the start " +
            $"({world.SentBack} sent back so far)");
        yield return Line($"frame of 1/60 s, over {MeasuredFrames} after {WarmUpFrames} of warm-up", frames.All.Describe("ms"));
        yield return Line($"  the {frames.Stepped.Count} frames with a physics step", frames.Stepped.Describe("ms"));
        yield return Line($"  the {frames.Unstepped.Count} frames without one", frames.Unstepped.Describe("ms"));
        yield return Line("allocated per frame", string.Create(CultureInfo.InvariantCulture,
            $"{frames.Bytes.Mean:0} B mean, {frames.Bytes.Worst:N0} B worst, {frames.Bytes.Median:0} B median; {collections} gen-0 collections while measured"));
        yield return Line($"landing: {main.Landing.Drops} drops falling to rest", main.Landing.Describe());
        foreach (var line in Shares(profile))
            yield return line;
        main.AddTo(figures);

        if (walkers is null)
        {
            var rows = new List<SizeRun>();
            foreach (var walking in Sizes)
            {
                if (walking == size)
                {
                    rows.Add(main);
                    continue;
                }
                using var grown = Build(walking);
                rows.Add(MeasureSize(grown, census: null));
                rows[^1].AddTo(figures);
            }
            foreach (var line in ScalingTable.Lines(rows))
                yield return line;
            foreach (var (row, factor) in ScalingTable.Doublings(rows))
                figures.Add($"{row.Walkers} walkers: mean frame against half the crowd", factor, "×");
        }
        if (!detail)
            yield break;

        var perClass = new FrameProfile { PerClass = true };
        world.Engine.Profile = perClass;
        world.Run(MeasuredFrames);
        world.Engine.Profile = null;
        yield return Line("calls by class (each timed alone, so a little slower)", "time a frame, bytes a frame, calls a frame");
        foreach (var cost in perClass.Costs.Take(20))
        {
            yield return Line($"  {cost.Type.Name}.{cost.Pass}",
                string.Create(CultureInfo.InvariantCulture,
                    $"{cost.Time.TotalMilliseconds / perClass.Frames:0.000} ms, {cost.Bytes / (double)perClass.Frames:0} B, {cost.Calls / (double)perClass.Frames:0.#}"));
        }
        yield return Line("bytes by section", string.Join(", ",
            Enum.GetValues<FrameSection>().Where(s => perClass.BytesOf(s) > 0)
                .Select(s => string.Create(CultureInfo.InvariantCulture, $"{s} {perClass.BytesOf(s) / (double)perClass.Frames:0} B"))));

        yield return Line("a tower's enemy query (r = 8, 10 slots) in the full scene", Query(world));

        using (var quiet = CombatWorld.Build(enemies: 10, towers: 0, drops: 0))
        {
            quiet.Run(60);
            foreach (var line in Operations(quiet))
                yield return line;
        }

        // Variants with one part left out: what each part costs with everything else still there.
        var drops = CombatWorld.DropsFor(size);
        var field = CombatWorld.FieldFor(size);
        foreach (var (name, enemies, towers, lying) in new[]
                 {
                     ("without the towers (no shots, no hits)", size, 0, drops),
                     ("without the drops", size, Towers, 0),
                     ("without the enemies (towers idle)", 0, Towers, drops),
                 })
        {
            using var variant = CombatWorld.Build(enemies, towers, lying, field: field);
            variant.Run(WarmUpFrames);
            var run = Frames(variant, MeasuredFrames / 2, census: null);
            yield return Line($"variant {name}", string.Create(CultureInfo.InvariantCulture,
                $"{run.All.Median:0.00} ms median, {run.All.Mean:0.00} mean, p99 {run.All.P99:0.00}; " +
                $"allocated {run.Bytes.Mean:0} B mean, {run.Bytes.Worst:N0} B worst, {run.Bytes.Median:0} B median a frame"));
        }

        using (var sampler = new AllocationSampler())
        {
            world.Run(MeasuredFrames);
            yield return Line("allocated types (sampled every ~100 KB)", $"{sampler.Samples} samples");
            foreach (var (type, share) in sampler.Shares().Take(25))
                yield return Line($"  {type}", string.Create(CultureInfo.InvariantCulture, $"{share:P1}"));
        }
    }

    /// <summary>The combat scene with <paramref name="walkers"/> enemies, twice as many drops and the towers, on a field grown to match.</summary>
    private static CombatWorld Build(int walkers) =>
        CombatWorld.Build(walkers, Towers, CombatWorld.DropsFor(walkers), field: CombatWorld.FieldFor(walkers));

    /// <summary>A freshly built world measured: its drops' landing, then, after the warm-up, the frames at rest.</summary>
    private static SizeRun MeasureSize(CombatWorld world, Census? census)
    {
        var landing = LandingRun.Measure(world, WarmUpFrames);
        // The rest of the warm-up: the shots reach their steady number, the paths are answered.
        world.Run(Math.Max(MinimumSettledFrames, WarmUpFrames - landing.Frames));
        var frames = Frames(world, MeasuredFrames, census);
        return new SizeRun(world.Walkers.Count, world.DropObjects.Count, CombatWorld.FieldFor(world.Walkers.Count), frames, landing);
    }

    /// <summary>What the towers' search for enemies costs, one query at each tower, as their physics step makes it.</summary>
    private static string Query(CombatWorld world)
    {
        var physics = world.Scene.Physics;
        var mask = Stockade.Engine.Mathematics.LayerMask.Of(world.Engine.Content.Project.LayerIndex("Enemies"));
        var results = new Stockade.Engine.Physics.Collider?[10];
        var found = 0;
        var times = new double[50];
        for (var round = 0; round < times.Length; round++)
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var gun in world.Guns)
                found += physics.OverlapSphere(gun.Transform.Position, 8f, results, mask);
            times[round] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / world.Guns.Count;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{new Distribution(times).Median:0.0} µs a query median, {found / (double)(times.Length * world.Guns.Count):0.0} found");
    }

    /// <summary>What the single steps of a shot and a hit allocate, each done 200 times between frames in a scene where nothing else is made.</summary>
    private static IEnumerable<string> Operations(CombatWorld world)
    {
        const int Times = 200;
        var scene = world.Scene;
        var content = world.Engine.Content;
        var shot = content.GetTemplate<Bullet>("combat/tower-shot");
        var spark = content.GetTemplate<ParticleEffect>("effects/hit-spark");
        var damage = content.GetTemplate<DamageEffect>("combat/damage");
        var target = world.Walkers[0];
        long Bytes(Action action)
        {
            action();
            world.Engine.RunFrame(Frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Times; i++)
                action();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            // What was made goes at the end of the frame (effects when their play is over).
            world.Run(60);
            return used / Times;
        }
        // Made from the pool, as the game makes them: a first round fills it, the second is measured.
        long FromPool(Func<object> make)
        {
            var made = new List<object>(Times);
            var used = 0L;
            for (var round = 0; round < 2; round++)
            {
                made.Clear();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < Times; i++)
                    made.Add(make());
                used = GC.GetAllocatedBytesForCurrentThread() - before;
                // Effects go by themselves when their play is over.
                foreach (var copy in made)
                {
                    if (copy is Component { SceneObject: var root } && root.IsAlive() && root.GetComponent<ParticleEffect>() is null)
                        scene.Destroy(root);
                }
                world.Run(60);
            }
            return used / Times;
        }
        // The same, for a step whose copies go by themselves (numbers rise and vanish, effects end).
        long Steady(Action action)
        {
            var used = 0L;
            for (var round = 0; round < 2; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < Times; i++)
                    action();
                used = GC.GetAllocatedBytesForCurrentThread() - before;
                world.Run(90);
            }
            return used / Times;
        }
        var bullets = new List<Bullet>(Times + 1);
        yield return Line("one step of a shot or a hit, allocated", "");
        yield return Line("  Scene.Create(tower shot)", $"{Bytes(() => bullets.Add(scene.Create(shot, Vector3.Zero, Quaternion.Identity)))} B");
        var next = 0;
        yield return Line("  Bullet.SetTarget (subscribes to the death)", $"{Bytes(() => bullets[next++ % bullets.Count].SetTarget(target, 1))} B");
        foreach (var bullet in bullets)
            scene.Destroy(bullet.SceneObject);
        yield return Line("  Scene.PlayEffect(hit spark)", $"{Bytes(() => scene.PlayEffect(spark, Vector3.Zero, Quaternion.Identity))} B");
        yield return Line("  Scene.Create(damage number)", $"{Bytes(() => scene.Destroy(scene.Create(damage, Vector3.Zero, Quaternion.Identity).SceneObject))} B");
        yield return Line("  Scene.CreatePooled(tower shot), from the pool", $"{FromPool(() => scene.CreatePooled(shot, Vector3.Zero, Quaternion.Identity))} B");
        yield return Line("  Scene.PlayPooledEffect(hit spark), from the pool", $"{FromPool(() => scene.PlayPooledEffect(spark, Vector3.Zero, Quaternion.Identity))} B");
        yield return Line("  Scene.CreatePooled(damage number), from the pool", $"{FromPool(() => scene.CreatePooled(damage, Vector3.Zero, Quaternion.Identity))} B");
        yield return Line("  Enemy.AddDamage, once the pools are filled", $"{Steady(() => target.AddDamage(1))} B");
        // What each of them allocates, by type: enough of them for a hundred samples or so.
        foreach (var (name, op) in new (string, Action)[]
                 {
                     ("tower shot", () => scene.Destroy(scene.Create(shot, Vector3.Zero, Quaternion.Identity).SceneObject)),
                     ("hit spark", () => scene.PlayEffect(spark, Vector3.Zero, Quaternion.Identity)),
                     ("damage number", () => scene.Destroy(scene.Create(damage, Vector3.Zero, Quaternion.Identity).SceneObject)),
                     ("hit", () => target.AddDamage(1)),
                 })
        {
            using var sampler = new AllocationSampler();
            for (var round = 0; round < 50; round++)
            {
                for (var i = 0; i < Times; i++)
                    op();
                world.Engine.RunFrame(Frame);
            }
            world.Run(60);
            yield return Line($"  {name}, by type", string.Join(", ",
                sampler.Shares().Take(8).Select(e => string.Create(CultureInfo.InvariantCulture, $"{Short(e.Type)} {e.Share:P0}"))));
        }
    }

    private static string Short(string type) => type[(type.LastIndexOf('.', type.IndexOf('[') is var b and >= 0 ? b : type.Length - 1) + 1)..];

    /// <summary>Runs frames one by one, timing each, counting what it allocated and whether it ran a physics step; the put-back runs outside.</summary>
    private static FrameRun Frames(CombatWorld world, int frames, Census? census)
    {
        var times = new double[frames];
        var bytes = new long[frames];
        var stepped = new bool[frames];
        var clock = world.Engine.Clock;
        var collections = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var steps = clock.PhysicsStepCount;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Engine.RunFrame(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            stepped[i] = clock.PhysicsStepCount > steps;
            world.SendBackArrived();
            world.FeedTowers();
            if (i % 30 == 0)
                census?.Take(world);
        }
        return new FrameRun(times, bytes, stepped, GC.CollectionCount(0) - collections);
    }

    private static IEnumerable<string> Shares(FrameProfile profile)
    {
        var total = profile.Total.TotalMilliseconds;
        string Part(params FrameSection[] sections)
        {
            var ms = sections.Sum(s => profile[s].TotalMilliseconds);
            return string.Create(CultureInfo.InvariantCulture, $"{ms / profile.Frames:0.000} ms a frame ({ms / total:P0})");
        }
        yield return Line($"profiled: {profile.Frames} frames, {profile.PhysicsSteps} physics steps",
            string.Create(CultureInfo.InvariantCulture, $"{total / profile.Frames:0.000} ms a frame in all"));
        yield return Line("  physics (the world's steps and catching up)", Part(FrameSection.PhysicsWorld, FrameSection.PhysicsSync));
        yield return Line("    PhysicsWorld (steps, triggers)", Part(FrameSection.PhysicsWorld));
        yield return Line("    PhysicsSync (bodies moved by code)", Part(FrameSection.PhysicsSync));
        yield return Line("  navigation", Part(FrameSection.Navigation));
        yield return Line("  game code (calls, routines, tweens)",
            Part(FrameSection.PhysicsCalls, FrameSection.FrameCalls, FrameSection.LateCalls, FrameSection.Routines, FrameSection.Tweens));
        foreach (var section in new[] { FrameSection.PhysicsCalls, FrameSection.FrameCalls, FrameSection.LateCalls, FrameSection.Routines, FrameSection.Tweens })
            yield return Line($"    {section}", Part(section));
        yield return Line("  objects made and destroyed (starts, destruction)", Part(FrameSection.Starts, FrameSection.Destruction));
        yield return Line("    Starts", Part(FrameSection.Starts));
        yield return Line("    Destruction", Part(FrameSection.Destruction));
        yield return Line("  interface", Part(FrameSection.Interface));
    }

    internal static string Line(string what, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-58} {figure}");

    /// <summary>Counts of what the scene holds, taken now and then while it is measured.</summary>
    private sealed class Census
    {
        private readonly List<int> bullets = [];
        private readonly List<int> walking = [];
        private readonly List<int> aiming = [];
        private int loose;
        private int asleep;
        private int drops;

        public string Bullets => $"{Range(bullets)} shots in flight";

        public string Walking => $"{Range(walking)} walking";

        public string Aiming => $"{Range(aiming)} aiming";

        public string Lying => $"{drops} drops ({loose} loose, {asleep} asleep)";

        public void Take(CombatWorld world)
        {
            bullets.Add(world.Scene.FindAll<Bullet>().Count);
            walking.Add(world.Walkers.Count(w => w.Agent.Velocity.LengthSquared() > 0.01f));
            aiming.Add(world.Guns.Count(g => g.Target is not null));
            drops = world.DropObjects.Count;
            loose = world.DropObjects.Count(d => d.IsAlive() && ((IDrop)d).Phase == DropPhase.Loose);
            asleep = world.DropObjects.Count(d => d.GetComponent<Rigidbody>() is { IsSleeping: true });
        }

        private static string Range(List<int> values) =>
            values.Count == 0 ? "?" : $"{values.Min()}–{values.Max()} (mean {values.Average():0})";
    }
}
