using System.Globalization;

namespace Stockade.Autoplay;

/// <summary>
/// Plays the game by itself (<c>--autoplay</c>), through what a player has: the joystick's axes
/// and the controls on screen. Before each frame it is handed the game as the read model shows it
/// and the stick; it looks at the level (<see cref="LevelView"/>),
/// lets the planner choose a goal a few times a second and steers towards it every frame. On the
/// start panel it buys what upgrades the money reaches and starts the level; on the win panel it
/// goes on to the next level until it has won as many as it was asked to; on the lose panel it
/// tries again. It never changes the game's state itself. Its <see cref="AutoplayPace"/> says how
/// quickly: a slower one stands still a while when a level starts and reacts slower.
/// </summary>
public sealed class Autoplayer(int levelsToWin, double levelTimeLimit, TextWriter output, TextWriter? trace = null,
    AutoplayPace? pace = null)
{
    private readonly AutoplayPace pace = pace ?? AutoplayPace.Brisk;

    /// <summary>How often the goal is chosen again, in seconds of game time.</summary>
    private double DecisionInterval => pace.DecideEvery;

    /// <summary>The pace between two clicks, which also lets the panels settle.</summary>
    private double ClickInterval => pace.ClickEvery;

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

    private ILevel? level;
    private IProgress? progress;
    private IHud? hud;
    private double levelStart;
    private double playStart;
    private int attempts;
    private int levelNumber;
    private HudPanel? lastPanel;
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
    private IVolume? portalEntrance;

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
    /// <remarks>A failure is told through <paramref name="error"/>, the rest on <paramref name="output"/>.</remarks>
    public int Report(TextWriter output, Action<string> error, bool atTimeLimit)
    {
        if (Failure is not null)
        {
            error($"autoplay: {Failure}; {LevelsWon} of {levelsToWin} levels won");
            return 3;
        }
        if (LevelsWon < levelsToWin && atTimeLimit)
        {
            output.WriteLine($"autoplay: the run ended at its time limit after {LevelsWon} of {levelsToWin} levels won; " +
                             $"the save is at level {progress?.LastLevel}");
            return 0;
        }
        if (LevelsWon < levelsToWin)
        {
            error($"autoplay: the run ended after {LevelsWon} of {levelsToWin} levels won");
            return 3;
        }
        output.WriteLine($"autoplay: {LevelsWon} level{(LevelsWon == 1 ? "" : "s")} won; the save is at level {progress?.LastLevel}");
        return 0;
    }

    /// <summary>Plays the frame about to run: <paramref name="game"/> as it stands, <paramref name="stick"/> to steer with.</summary>
    public void BeforeFrame(IGame game, IStick stick)
    {
        progress ??= game.Progress;
        if (IsFinished)
            return;
        var now = game.Time;
        var current = game.Level;
        if (!ReferenceEquals(current, level))
            EnterScene(current, now);
        if (level is null || hud is null)
            return;

        var panel = hud.Panel;
        if (panel != lastPanel)
            OnPanelChanged(panel, now);
        if (IsFinished)
            return;
        if (now - levelStart > levelTimeLimit)
        {
            Failure = string.Create(CultureInfo.InvariantCulture,
                $"{level.Name} was not won within {levelTimeLimit:0} s of game time (wave {Wave})");
            LetGo(stick);
            return;
        }

        switch (panel)
        {
            case HudPanel.Start:
                LetGo(stick);
                if (now >= nextClick && (BuyUpgrade() || hud.Start.Click()))
                    nextClick = now + ClickInterval;
                return;
            case HudPanel.Win or HudPanel.Lose:
                LetGo(stick);
                if (now >= nextClick && !IsFinished && hud.Continue.Click())
                    nextClick = now + ClickInterval;
                return;
        }
        if (hud.IsShopOpen)
        {
            LetGo(stick);
            if (now >= nextClick)
            {
                Trade();
                nextClick = now + ClickInterval;
            }
            return;
        }
        Play(stick, now);
    }

    private void EnterScene(ILevel? next, double now)
    {
        level = next;
        hud = next?.FindFirst<IHud>();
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

    private int Wave => level?.FindFirst<ILevelFlow>()?.Wave ?? 0;

    private void OnPanelChanged(HudPanel panel, double now)
    {
        var previous = lastPanel;
        lastPanel = panel;
        // A panel that has just come up is read before anything on it is clicked.
        nextClick = Math.Max(nextClick, now + ClickInterval);
        if (panel == HudPanel.Start && previous is null)
        {
            levelStart = now;
            levelNumber = progress!.LastLevel;
            attempts++;
        }
        if (panel == HudPanel.Game && previous == HudPanel.Start)
            playStart = now;
        if (panel is not (HudPanel.Win or HudPanel.Lose) || previous is null)
            return;
        var won = panel == HudPanel.Win;
        var outcome = new LevelOutcome(level!.Name, levelNumber, won, now - levelStart, attempts, Wave)
        {
            SceneObjects = level.CountObjects(),
            ManagedBytes = GC.GetTotalMemory(forceFullCollection: false),
        };
        outcomes.Add(outcome);
        if (won)
            LevelsWon++;
        output.WriteLine(outcome.ToString());
        if (won)
            attempts = 0;
        else if (attempts >= MaxAttempts)
            Failure = $"{level.Name} was lost {attempts} times in a row";
    }

    /// <summary>Buys the cheapest upgrade the money reaches (of two as cheap, the one offered first); false when none.</summary>
    private bool BuyUpgrade()
    {
        if (level!.FindFirst<IUpgrades>() is not { } upgrades)
            return false;
        // The prices as they stand before anything is bought.
        var offers = upgrades.Offers.Select(static o => (Offer: o, o.Price)).ToArray();
        foreach (var (offer, price) in offers.OrderBy(o => o.Price))
        {
            if (price <= progress!.Money && offer.Click())
                return true;
        }
        return false;
    }

    /// <summary>In the open shop: takes the deal the errand is for while a row offers it, then closes the panel.</summary>
    private void Trade()
    {
        if (planner.ShopErrand is { Count: > 0 } errand)
        {
            // The rows are taken first: a trade builds them again.
            foreach (var row in hud!.ShopRows.ToList())
            {
                var bought = row.Deal.Buy;
                if (ReferenceEquals(bought.Kind, errand.Kind) && row.IsAvailable && row.Click())
                {
                    planner.Bought(bought.Count);
                    return;
                }
            }
        }
        planner.ForgetShopErrand();
        hud!.CloseShop.Click();
    }

    private void Play(IStick stick, double now)
    {
        // A slower player looks around first.
        if (now - playStart < pace.FirstMoveAfter)
        {
            LetGo(stick);
            return;
        }
        fixtures.Refresh(level!, now);
        if (fixtures.Player is not { } player || !player.IsAlive)
            return;
        var here = player.Position;
        // Carried through a portal: look again at once, from the new side.
        if (Flat.Distance(here, lastPosition) > Teleported)
            nextDecision = now;
        lastPosition = here;
        if (now >= nextDecision)
        {
            nextDecision = now + DecisionInterval;
            if (view.Read(level!, fixtures, now) && (Choose(planner.Decide(view, now, now - levelStart), view, now) || now >= nextRoute))
            {
                nextRoute = now + RouteEvery;
                Route(here);
            }
        }
        if (goal is null)
        {
            LetGo(stick);
            return;
        }
        Steer(stick, here, now);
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
        lastUnits = (next.For as IResourceNode)?.Units ?? -1;
        isSteppingOut = next.Kind == GoalKind.Enter &&
                        (next.IsReachedFrom(view.Position) || Flat.Distance(view.Position, next.Place) <= next.Within + 1f);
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
        var ways = level!.Ways;
        var target = goal.Place;
        var gap = Flat.Distance(steering.EndOfWay(ways, here, target), target);
        if (gap <= goal.Within + PortalWorthIt)
            return;
        foreach (var portal in fixtures.Portals)
        {
            if (!portal.IsAlive || !portal.IsLit || portal.Entrance is not { IsSwitchedOn: true } entrance || portal.Exit is not { } exit)
                continue;
            var door = entrance.Centre;
            if (Flat.Distance(steering.EndOfWay(ways, here, door), door) > 1.5f)
                continue;
            var after = Flat.Distance(steering.EndOfWay(ways, exit, target), target);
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
            if (portal.IsAlive && portal.IsLit)
                return true;
        }
        return false;
    }

    private void StartWatching(double now)
    {
        closest = float.MaxValue;
        closestSince = now;
    }

    private void Steer(IStick stick, Vector3 from, double now)
    {
        var target = goal!;
        if (target.Kind == GoalKind.Wait)
        {
            LetGo(stick);
            return;
        }
        if (portalEntrance is { } door)
        {
            var way = door.Centre;
            WatchProgress(Flat.Distance(from, way), false, now);
            SteerAlong(stick, from, way);
            return;
        }
        var distance = Flat.Distance(from, target.Place);
        if (isSteppingOut)
        {
            // Out of the volume first, so that coming back in counts as entering it.
            if (distance > target.Within + 2.5f && !(target.Volume is { } volume && volume.Contains(from, -0.5f)))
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
                Hold(stick, away);
                return;
            }
        }
        var reached = target.IsReachedFrom(from);
        WatchProgress(distance, reached, now);
        if (!reached)
        {
            SteerAlong(stick, from, target.Place);
            return;
        }
        var into = new Vector2(target.Place.X - from.X, target.Place.Z - from.Z);
        if (target.Kind == GoalKind.PushInto && into.LengthSquared() > 1e-6f)
            Hold(stick, Vector2.Normalize(into));
        else
            LetGo(stick);
    }

    private void SteerAlong(IStick stick, Vector3 from, Vector3 to)
    {
        if (steering.Steer(level!.Ways, from, to) is { } axes)
            Hold(stick, axes);
        else
            LetGo(stick);
    }

    /// <summary>A goal that brings the character no nearer (or a node that gives nothing) is set aside for a while.</summary>
    private void WatchProgress(float distance, bool reached, double now)
    {
        lastDecisionTime = now;
        var target = goal!;
        var progressed = distance < closest - 0.2f;
        if (target.For is IResourceNode node && reached)
        {
            progressed = node.Units != lastUnits || target.IsWaiting;
            lastUnits = node.Units;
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

    private static void Hold(IStick stick, Vector2 axes) => stick.Hold(axes);

    private static void LetGo(IStick stick)
    {
        if (stick.Axes == Vector2.Zero)
            return;
        stick.Release();
    }
}

/// <summary>How one try of a level ended.</summary>
public sealed record LevelOutcome(string Scene, int Level, bool Won, double GameTime, int Attempt, int Wave)
{
    /// <summary>Objects in the scene as it ended: over a long run, a level that leaks shows here.</summary>
    public int SceneObjects { get; init; }

    /// <summary>The process's managed memory as the level ended (without forcing a collection).</summary>
    public long ManagedBytes { get; init; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"autoplay: {Scene} {(Won ? "won" : "lost")} in {GameTime:0.0} s of game time (try {Attempt}, wave {Wave}; " +
        $"{SceneObjects} objects, {ManagedBytes / 1048576.0:0.0} MB managed)");
}
