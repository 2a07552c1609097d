using System.Globalization;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Physics;
using Stockade.Engine.UI;
using Stockade.Game.Construction;
using Stockade.Game.Core;
using Stockade.Game.Level;
using Stockade.Game.Save;

namespace Stockade.Hosting.Autoplay;

/// <summary>
/// Plays the game by itself (<c>--autoplay</c>), through what a player has: the joystick's axes
/// and the controls on screen. Before each frame it looks at the level (<see cref="LevelView"/>),
/// lets the planner choose a goal a few times a second and steers towards it every frame. On the
/// start panel it buys what upgrades the money reaches and starts the level; on the win panel it
/// goes on to the next level until it has won as many as it was asked to; on the lose panel it
/// tries again. It never changes the game's state itself.
/// </summary>
internal sealed class Autoplayer(int levelsToWin, double levelTimeLimit, TextWriter output, TextWriter? trace = null)
{
    /// <summary>How often the goal is chosen again, in seconds of game time.</summary>
    private const double DecisionInterval = 0.25;

    /// <summary>A person's pace between two clicks, which also lets the panels settle.</summary>
    private const double ClickInterval = 0.4;

    /// <summary>A goal that brings the character no nearer in this long is given up for a while.</summary>
    private const double StuckAfter = 4;

    /// <summary>Game time one level may take before the autoplayer gives up on it: half an hour.</summary>
    public const double LevelTimeLimit = 1800;

    /// <summary>A character that moved further than this in one frame was carried through a portal.</summary>
    private const float Teleported = 4f;

    /// <summary>A portal is taken when its exit brings the character this much nearer than walking would.</summary>
    private const float PortalWorthIt = 3f;

    /// <summary>How often the way to a goal under way is weighed again against the portals.</summary>
    private const double RouteEvery = 1;

    /// <summary>How long a goal given up is left alone.</summary>
    private const double AvoidFor = 20;

    /// <summary>Tries of one level before the run counts as lost.</summary>
    public const int MaxAttempts = 3;

    private readonly AutoplayPlanner planner = new();
    private readonly LevelFixtures fixtures = new();
    private readonly PathSteering steering = new();
    private readonly LevelView view = new();
    private readonly List<LevelOutcome> outcomes = [];

    private Scene? scene;
    private GameSave? save;
    private LevelUIController? hud;
    private double levelStart;
    private int attempts;
    private int levelNumber;
    private string? lastPanel;
    private double nextDecision;
    private double nextRoute;
    private double nextClick;
    private AutoplayGoal? goal;
    private bool isSteppingOut;
    private double steppingOutSince;

    /// <summary>Seconds of stepping out of a volume in one direction before trying the next.</summary>
    private const double StepOutTurnEvery = 1.5;
    private float closest;
    private double closestSince;
    private int lastUnits;
    private Vector3 lastPosition;
    private double lastDecisionTime;

    /// <summary>The portal the character heads for on its way to the goal; null when the way is straight.</summary>
    private Collider? portalEntrance;

    /// <summary>The levels played to their end, in order.</summary>
    public IReadOnlyList<LevelOutcome> Outcomes => outcomes;

    // Counted as the levels end: asked before every frame.
    public int LevelsWon { get; private set; }

    /// <summary>The run is over: the levels asked for are won, or a level could not be won.</summary>
    public bool IsFinished => LevelsWon >= levelsToWin || Failure is not null;

    /// <summary>Why the run stopped short; null while it goes well.</summary>
    public string? Failure { get; private set; }

    /// <summary>What the character is doing, for the state dump.</summary>
    public string? Doing => goal?.What;

    /// <summary>
    /// With STOCKADE_AUTOPLAY_TRACE set, every goal the autoplayer takes up or gives up goes to the
    /// error stream, with the game time: what to read when a level is not won.
    /// </summary>
    public static TextWriter? TraceFromEnvironment() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("STOCKADE_AUTOPLAY_TRACE")) ? null : Console.Error;

    /// <summary>
    /// Says how the run went; returns the exit code: 0 when every level asked for was won, and also
    /// when the run stopped before that at the time limit it was given (<paramref name="atTimeLimit"/>,
    /// --seconds): it did what it was asked, so what it reached is news, not an error. 3 when a
    /// level could not be won, or the run ended some other way first.
    /// </summary>
    public int Report(TextWriter output, ILog log, bool atTimeLimit)
    {
        if (Failure is not null)
        {
            log.Error($"autoplay: {Failure}; {LevelsWon} of {levelsToWin} levels won");
            return 3;
        }
        if (LevelsWon < levelsToWin && atTimeLimit)
        {
            output.WriteLine($"autoplay: the run ended at its time limit after {LevelsWon} of {levelsToWin} levels won; " +
                             $"the save is at level {save?.LastLevel}");
            return 0;
        }
        if (LevelsWon < levelsToWin)
        {
            log.Error($"autoplay: the run ended after {LevelsWon} of {levelsToWin} levels won");
            return 3;
        }
        output.WriteLine($"autoplay: {LevelsWon} level{(LevelsWon == 1 ? "" : "s")} won; the save is at level {save?.LastLevel}");
        return 0;
    }

    public void BeforeFrame(GameEngine engine)
    {
        save ??= engine.Services.Resolve<GameSave>();
        if (IsFinished)
            return;
        var now = engine.Clock.TimeAsDouble;
        if (!ReferenceEquals(engine.ActiveScene, scene))
            EnterScene(engine.ActiveScene, now);
        if (scene is null || hud is null)
            return;

        var panel = hud.Panel;
        if (panel != lastPanel)
            OnPanelChanged(panel, now);
        if (IsFinished)
            return;
        if (now - levelStart > levelTimeLimit)
        {
            Failure = string.Create(CultureInfo.InvariantCulture,
                $"{scene.Name} was not won within {levelTimeLimit:0} s of game time (wave {Wave})");
            LetGo(engine);
            return;
        }

        switch (panel)
        {
            case "start":
                LetGo(engine);
                if (now >= nextClick && (BuyUpgrade() || Click(ControlCalling("UpgradeController.StartLevel"))))
                    nextClick = now + ClickInterval;
                return;
            case "win" or "lose":
                LetGo(engine);
                if (now >= nextClick && !IsFinished && Click(ControlCalling("LevelUIController.StartNextLevel")))
                    nextClick = now + ClickInterval;
                return;
        }
        if (hud.IsShopOpen)
        {
            LetGo(engine);
            if (now >= nextClick)
            {
                Trade();
                nextClick = now + ClickInterval;
            }
            return;
        }
        Play(engine, now);
    }

    private void EnterScene(Scene? next, double now)
    {
        scene = next;
        hud = next?.FindFirst<LevelUIController>();
        planner.Reset();
        fixtures.Forget();
        view.Forget();
        goal = null;
        portalEntrance = null;
        lastPanel = null;
        levelStart = now;
        nextDecision = now;
        nextClick = now + ClickInterval;
    }

    private static int CountObjects(Scene counted)
    {
        var count = 0;
        foreach (var root in counted.RootObjects)
            count += Count(root.Transform);
        return count;

        static int Count(Transform node)
        {
            var total = 1;
            foreach (var child in node.Children)
                total += Count(child);
            return total;
        }
    }

    private int Wave => scene?.FindFirst<LevelController>()?.CurrentWaveNumber ?? 0;

    private void OnPanelChanged(string panel, double now)
    {
        var previous = lastPanel;
        lastPanel = panel;
        if (panel == "start" && previous is null)
        {
            levelStart = now;
            levelNumber = save!.LastLevel;
            attempts++;
        }
        if (panel is not ("win" or "lose") || previous is null)
            return;
        var won = panel == "win";
        var outcome = new LevelOutcome(scene!.Name, levelNumber, won, now - levelStart, attempts, Wave)
        {
            SceneObjects = CountObjects(scene),
            ManagedBytes = GC.GetTotalMemory(forceFullCollection: false),
        };
        outcomes.Add(outcome);
        if (won)
            LevelsWon++;
        output.WriteLine(outcome.ToString());
        if (won)
            attempts = 0;
        else if (attempts >= MaxAttempts)
            Failure = $"{scene.Name} was lost {attempts} times in a row";
    }

    /// <summary>Buys the cheapest upgrade the money reaches; false when none.</summary>
    private bool BuyUpgrade()
    {
        if (scene!.FindFirst<UpgradeController>() is not { } upgrades)
            return false;
        var offers = new (string Method, int Price)[]
        {
            ("UpgradeController.BuyDamage", upgrades.DamagePrice),
            ("UpgradeController.BuyHealth", upgrades.HealthPrice),
            ("UpgradeController.BuyBase", upgrades.BasePrice),
        };
        foreach (var (method, price) in offers.OrderBy(o => o.Price))
        {
            if (price <= save!.Money && Click(ControlCalling(method)))
                return true;
        }
        return false;
    }

    /// <summary>In the open shop: takes the deal the errand is for while it is offered, then closes the panel.</summary>
    private void Trade()
    {
        if (planner.ShopErrand is { Count: > 0 } errand)
        {
            var rows = hud!.ShopRows.ToList();
            for (var i = 0; i < rows.Count && i < errand.Shop.Deals.Count; i++)
            {
                var deal = errand.Shop.Deals[i];
                if (ReferenceEquals(deal.Buy.Drop, errand.Kind) && rows[i].IsAvailable && Click(rows[i].Button))
                {
                    planner.Bought(deal.Buy.Count);
                    return;
                }
            }
        }
        planner.ForgetShopErrand();
        Click(ControlCalling("LevelUIController.CloseShop"));
    }

    private void Play(GameEngine engine, double now)
    {
        fixtures.Refresh(scene!, now);
        if (fixtures.Player is not { } player || !player.IsAlive())
            return;
        var here = player.Transform.Position;
        // Carried through a portal: look again at once, from the new side.
        if (VectorMath.FlatDistance(here, lastPosition) > Teleported)
            nextDecision = now;
        lastPosition = here;
        if (now >= nextDecision)
        {
            nextDecision = now + DecisionInterval;
            if (view.Read(scene!, fixtures, now) && (Choose(planner.Decide(view, now, now - levelStart), view, now) || now >= nextRoute))
            {
                nextRoute = now + RouteEvery;
                Route(here);
            }
        }
        if (goal is null)
        {
            LetGo(engine);
            return;
        }
        Steer(engine, here, now);
    }

    /// <summary>Takes up <paramref name="next"/>; true when it is a new goal rather than the one under way.</summary>
    private bool Choose(AutoplayGoal next, LevelView view, double now)
    {
        if (next.IsSameAs(goal))
        {
            goal = next;
            return false;
        }
        goal = next;
        trace?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{now:0.00} s: {next.What} ({next.Kind}) at {Format(next.Place)}, from {Format(view.Position)}"));
        StartWatching(now);
        lastUnits = (next.For as Game.Resources.Resource)?.CurrentResourceCount ?? -1;
        isSteppingOut = next.Kind == GoalKind.Enter &&
                        (next.IsReachedFrom(view.Position) || VectorMath.FlatDistance(view.Position, next.Place) <= next.Within + 1f);
        steppingOutSince = now;
        return true;
    }

    /// <summary>
    /// Where to steer for the goal: straight along the surface, or to a portal's entrance when the
    /// goal lies where the surface does not lead and that portal's exit does.
    /// </summary>
    private void Route(Vector3 here)
    {
        var previous = portalEntrance;
        portalEntrance = null;
        if (goal is null || goal.Kind == GoalKind.Wait)
            return;
        // Most of the time no portal is lit, and the way need not be asked for at all.
        if (!AnyPortalLit())
            return;
        var level = scene!;
        var target = goal.Place;
        var gap = VectorMath.FlatDistance(steering.EndOfWay(level, here, target), target);
        if (gap <= goal.Within + PortalWorthIt)
            return;
        foreach (var portal in fixtures.Portals)
        {
            if (!portal.IsAlive() || !portal.IsActive || portal.Entrance is not { IsActiveAndEnabled: true } entrance || portal.Exit is not { } exit)
                continue;
            var door = entrance.WorldCenter;
            if (VectorMath.FlatDistance(steering.EndOfWay(level, here, door), door) > 1.5f)
                continue;
            var after = VectorMath.FlatDistance(steering.EndOfWay(level, exit.Position, target), target);
            if (after + PortalWorthIt < gap)
            {
                gap = after;
                portalEntrance = entrance;
            }
        }
        if (!ReferenceEquals(previous, portalEntrance))
            StartWatching(lastDecisionTime);
    }

    private bool AnyPortalLit()
    {
        foreach (var portal in fixtures.Portals)
        {
            if (portal.IsAlive() && portal.IsActive)
                return true;
        }
        return false;
    }

    private void StartWatching(double now)
    {
        closest = float.MaxValue;
        closestSince = now;
    }

    private void Steer(GameEngine engine, Vector3 from, double now)
    {
        var target = goal!;
        if (target.Kind == GoalKind.Wait)
        {
            LetGo(engine);
            return;
        }
        if (portalEntrance is { } door)
        {
            var way = door.WorldCenter;
            WatchProgress(VectorMath.FlatDistance(from, way), false, now);
            SteerAlong(engine, from, way);
            return;
        }
        var distance = VectorMath.FlatDistance(from, target.Place);
        if (isSteppingOut)
        {
            // Out of the volume first, so that coming back in counts as entering it.
            if (distance > target.Within + 2.5f && !(target.Volume is { } volume && LevelView.IsInside(volume, from, -0.5f)))
            {
                isSteppingOut = false;
            }
            else
            {
                var away = new Vector2(from.X - target.Place.X, from.Z - target.Place.Z);
                away = away.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(away);
                // A wall on that side would hold the character in for good: another quarter turn
                // every second and a half until a way out opens.
                var turns = (int)((now - steppingOutSince) / StepOutTurnEvery) % 4;
                for (var i = 0; i < turns; i++)
                    away = new Vector2(-away.Y, away.X);
                Hold(engine, away);
                return;
            }
        }
        var reached = target.IsReachedFrom(from);
        WatchProgress(distance, reached, now);
        if (!reached)
        {
            SteerAlong(engine, from, target.Place);
            return;
        }
        var into = new Vector2(target.Place.X - from.X, target.Place.Z - from.Z);
        if (target.Kind == GoalKind.PushInto && into.LengthSquared() > 1e-6f)
            Hold(engine, Vector2.Normalize(into));
        else
            LetGo(engine);
    }

    private void SteerAlong(GameEngine engine, Vector3 from, Vector3 to)
    {
        if (steering.Steer(scene!, from, to) is { } axes)
            Hold(engine, axes);
        else
            LetGo(engine);
    }

    /// <summary>A goal that brings the character no nearer (or a node that gives nothing) is set aside for a while.</summary>
    private void WatchProgress(float distance, bool reached, double now)
    {
        lastDecisionTime = now;
        var target = goal!;
        var progressed = distance < closest - 0.2f;
        if (target.For is Game.Resources.Resource node && reached)
        {
            progressed = node.CurrentResourceCount != lastUnits || target.IsWaiting;
            lastUnits = node.CurrentResourceCount;
        }
        if (progressed)
        {
            closest = MathF.Min(closest, distance);
            closestSince = now;
            return;
        }
        if (reached && target.Kind != GoalKind.PushInto)
        {
            closestSince = now;
            return;
        }
        if (now - closestSince < StuckAfter || target.For is null)
            return;
        trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{now:0.00} s: gave up {target.What} for a while"));
        planner.Avoid(target.For, now, AvoidFor);
        goal = null;
        nextDecision = now;
    }

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.00}, {v.Z:0.0})");

    private static void Hold(GameEngine engine, Vector2 axes) => engine.Input.MoveAxes = axes;

    private static void LetGo(GameEngine engine)
    {
        if (engine.Input.MoveAxes == Vector2.Zero)
            return;
        engine.Input.MoveAxes = Vector2.Zero;
        engine.ActiveScene?.UI.Joystick?.Release();
    }

    /// <summary>The control on screen wired to <paramref name="method"/> that can take a click now.</summary>
    private Button? ControlCalling(string method) =>
        scene!.FindAll<Button>().FirstOrDefault(b => b.CanBeClicked && b.Calls.Any(c => c.Method == method));

    private static bool Click(Button? button) => button is not null && button.Click();
}

/// <summary>How one try of a level ended.</summary>
internal sealed record LevelOutcome(string Scene, int Level, bool Won, double GameTime, int Attempt, int Wave)
{
    /// <summary>Objects in the scene as it ended: over a long run, a level that leaks shows here.</summary>
    public int SceneObjects { get; init; }

    /// <summary>The process's managed memory as the level ended (without forcing a collection).</summary>
    public long ManagedBytes { get; init; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"autoplay: {Scene} {(Won ? "won" : "lost")} in {GameTime:0.0} s of game time (try {Attempt}, wave {Wave}; " +
        $"{SceneObjects} objects, {ManagedBytes / 1048576.0:0.0} MB managed)");
}
