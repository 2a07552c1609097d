using Stockade.Engine.Physics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Services;
using Stockade.Engine.Tweening;
using Stockade.Game.Counters;
using Stockade.Game.Player;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Construction;

/// <summary>One level of a build site: the drops it needs and the objects that mark where to bring them.</summary>
public sealed class TakeDropLevels
{
    [Authored] public DropCount[] NeedDrops = [];
    [Authored] public SceneObject[] DropPlaceObjects = [];
}

/// <summary>
/// A build site: it asks for drops level by level, counts what arrives, advances when a level's
/// needs are met and remembers how far it got. A site may follow a previous one in a chain: it
/// stays hidden and closed until that one has completed a level. Buildings, location openers,
/// portals, processing buildings and shops are all sites.
/// </summary>
public class TakeDrop : Storable, IValidatedRecord, ISite
{
    [Authored, AtLeast(0)] private float distanceToShowCanvas = 12f;
    [Authored] protected TakeDropLevels[] levels = [];
    [Authored] private bool isPreBuild;
    [Authored] private Transform dropContainer;
    [Authored] private Transform canvasTransform;
    [Authored] private Template<StoreUIElement> dropPrefab;
    [Authored] protected GameVaultManager vaultManager;
    [Authored, AtLeast(0)] private float showCanvasRadius = 4f;
    [Authored] protected Collider dropTrigger;
    [Authored] private TakeDrop? prevTakeDrop;
    [Authored] protected SceneObject[] visualObjects = [];

    [Inject] protected PlayerMoveController player;
    [Inject] protected GameSave save;
    [Inject] protected GameSounds sounds;

    private readonly Dictionary<DropInfo, int> currentDrop = [];
    protected int currentLevel;
    private Camera? camera;

    /// <summary>The scene's main camera, found when the site is made; its canvases turn to it.</summary>
    protected Camera? Camera => camera;
    private bool isFillCanvas;
    private bool isCanvasZoomed;
    private bool isCanvasShow = true;

    /// <summary>The counters <see cref="RefreshDropCanvas"/> shows, in the level's order of needs.</summary>
    private readonly List<StoreUIElement> dropCounters = [];

    /// <summary>Raised after every completed level, and at the start of a site restored above level 0.</summary>
    public event Action? OnChangeLevel;

    public int LevelCount => levels.Length;

    /// <summary>How near the character must be for the site's canvas to show.</summary>
    protected float DistanceToShowCanvas => distanceToShowCanvas;

    /// <summary>Every level is paid.</summary>
    protected bool IsComplete => currentLevel >= levels.Length;

    public override bool IsPreComplete => currentLevel > 0;

    /// <summary>One of the models the site raises carries a gun tower; a plain site raises none.</summary>
    protected virtual bool RaisesGunTower => false;

    string ISite.Kind => GetType().Name;

    int ISite.Level => currentLevel;

    int ISite.Levels => levels.Length;

    bool ISite.IsAccepting => isFillCanvas;

    bool ISite.IsComplete => IsComplete;

    IEnumerable<DropAmount> ISite.Missing => IsComplete
        ? []
        : levels[currentLevel].NeedDrops.Select(n => new DropAmount(n.Drop, n.Count - Delivered(n.Drop))).Where(static n => n.Count > 0);

    IEnumerable<DropAmount> ISite.Delivered => currentDrop.Select(static d => new DropAmount(d.Key, d.Value));

    IReadOnlyList<DropAmount> ISite.NeedsOfLevel(int level) => [.. levels[level].NeedDrops.Select(static n => new DropAmount(n.Drop, n.Count))];

    IVolume ISite.DropVolume => ColliderVolume.Of(dropTrigger);

    bool ISite.RaisesGunTower => RaisesGunTower;

    public override int NeedDropCount(DropInfo dropInfo)
    {
        if (IsComplete)
            return 0;
        foreach (var need in levels[currentLevel].NeedDrops)
        {
            if (ReferenceEquals(need.Drop, dropInfo))
                return need.Count - Delivered(dropInfo);
        }
        return 0;
    }

    /// <summary>One drop has arrived. Once every level is paid a late drop is simply absorbed.</summary>
    public override void AddToStore(DropInfo dropInfo)
    {
        if (IsComplete)
            return;
        currentDrop[dropInfo] = Delivered(dropInfo) + 1;
        RefreshDropCanvas();
        CheckOpen();
    }

    /// <summary>
    /// Saves what has arrived towards the current level, and what is on its way to it as if it had
    /// (a complete site keeps no record). A site restored with a level's needs met completes it.
    /// </summary>
    public override void SaveDropProgress()
    {
        if (!MayWriteAttempt())
            return;
        var records = save.LevelDropObjects;
        records.RemoveAll(r => r.Id == id);
        if (isFillCanvas && (currentDrop.Count > 0 || OnTheWay.Count > 0))
        {
            var store = currentDrop.Select(d => new GameSave.StoreData { DropName = d.Key.Name, Count = d.Value }).ToList();
            foreach (var (kind, count) in OnTheWay)
            {
                if (store.Find(d => d.DropName == kind.Name) is { } entry)
                    entry.Count = Saturating.Add(entry.Count, count);
                else
                    store.Add(new GameSave.StoreData { DropName = kind.Name, Count = count });
            }
            records.Add(new GameSave.LevelDrops { Id = id, Store = store });
        }
        save.LevelDropObjects = records;
    }

    protected override void OnTheWayChanged() => SaveDropProgress();

    protected override void OnCreate()
    {
        currentDrop.Clear();
        camera = Camera.Main(Scene);
        currentLevel = 0;
        if (id.Length > 0 && save.BuildLevels.Find(l => l.Id == id) is { } saved)
            currentLevel = Math.Clamp(saved.Level, 0, levels.Length);
        else if (isPreBuild)
            currentLevel = Math.Min(1, levels.Length);
        if (prevTakeDrop is not null)
        {
            prevTakeDrop.OnChangeLevel += OnPrevChangeLevel;
            SetActive(visualObjects, false);
            dropTrigger.Enabled = false;
        }
    }

    protected override void OnStart()
    {
        if (currentLevel >= 1)
            AfterTakenDrops(true);
        RestoreDelivered();
        isCanvasZoomed = true;
        RefreshDropCanvas();
        if (IsChainOpen)
        {
            RefreshDropPlaces();
            // A restored record that already meets every need (the game ended between a payment and
            // the next save) completes the level instead of leaving the site stuck.
            CheckOpen();
        }
        else
        {
            dropTrigger.Enabled = false;
            foreach (var level in levels)
                SetActive(level.DropPlaceObjects, false);
        }
    }

    protected override void OnDestroyed()
    {
        if (prevTakeDrop is not null)
            prevTakeDrop.OnChangeLevel -= OnPrevChangeLevel;
    }

    protected override void Tick()
    {
        if (camera is not null)
        {
            canvasTransform.FaceAlong(camera);
        }
        if (isFillCanvas)
            ChangeDropContainerState();
    }

    void IValidatedRecord.Validate(ContentValidation validation) => Validate(validation);

    /// <summary>What the site's authored values must satisfy beyond their ranges; derived sites add their own.</summary>
    protected virtual void Validate(ContentValidation validation)
    {
        // The row of counters loses every child that is not one of them, and hides while nothing is
        // asked for: the site itself, anything above it or a part the site goes on using would go with it.
        if (dropContainer is not { } row)
            return;
        if (row == Transform || !row.IsChildOf(Transform))
        {
            validation.Error($"dropContainer must be a part below the site, and '{row.HierarchyPath()}' is " +
                             $"{(row == Transform ? "the site itself" : "not below it")}: every child of the row besides " +
                             "the need counters is removed, and the row hides while nothing is asked for");
            return;
        }
        foreach (var (field, part) in PartsBesideTheRow())
        {
            if (part is not null && part.IsChildOf(row))
            {
                validation.Error($"dropContainer '{row.HierarchyPath()}' {(part == row ? "is" : "holds")} the {field} " +
                                 $"'{part.HierarchyPath()}': every child of the row besides the need counters is removed");
            }
        }
    }

    /// <summary>Parts the site goes on using, which the row of counters may neither be nor hold.</summary>
    protected virtual IEnumerable<(string Field, Transform? Part)> PartsBesideTheRow() =>
        [("canvasTransform", canvasTransform), ("dropTrigger", dropTrigger?.Transform)];

    /// <summary>The effect a paid level plays; a site whose payment does more than build says so.</summary>
    protected virtual string PaidLevelSound => GameSounds.LevelBuilt;

    /// <summary>
    /// The level just paid (or, with <paramref name="isInit"/>, the level restored at the start):
    /// the site advances, shows the next level's needs or closes, and tells whoever listens.
    /// Derived sites call this first, then show what the level gives.
    /// </summary>
    protected virtual void AfterTakenDrops(bool isInit)
    {
        if (!isInit)
        {
            currentLevel = Math.Min(currentLevel + 1, levels.Length);
            sounds.Play(PaidLevelSound);
            vaultManager.SitePaid();
        }
        currentDrop.Clear();
        if (!IsComplete)
            RefreshDropCanvas();
        else
            dropTrigger.Enabled = false;
        OnChangeLevel?.Invoke();
        CallTutorialCallback();
        RefreshDropPlaces();
    }

    /// <summary>
    /// The counters of what the current level still needs, one per kind in the level's order; the
    /// trigger is on exactly while there are some. The counters standing are filled again and only
    /// the missing ones made: every drop that arrives refreshes them.
    /// </summary>
    protected void RefreshDropCanvas()
    {
        var made = 0;
        if (!IsComplete)
        {
            foreach (var need in levels[currentLevel].NeedDrops)
            {
                var count = need.Count - Delivered(need.Drop);
                if (count <= 0)
                    continue;
                if (made == dropCounters.Count || !dropCounters[made].IsAlive())
                {
                    var counter = Scene.Create(dropPrefab, dropContainer);
                    if (made == dropCounters.Count)
                        dropCounters.Add(counter);
                    else
                        dropCounters[made] = counter;
                }
                dropCounters[made++].Fill(need.Drop, count);
            }
        }
        // Whatever else hangs in the row goes: counters no longer needed, and what the template put there.
        var children = dropContainer.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!IsShownCounter(children[i].SceneObject, made))
                Scene.Destroy(children[i].SceneObject);
        }
        dropCounters.RemoveRange(made, dropCounters.Count - made);
        isFillCanvas = made > 0 && IsChainOpen;
        dropTrigger.Enabled = isFillCanvas;
        if (!isFillCanvas)
        {
            dropContainer.KillTweens();
            isCanvasZoomed = false;
        }
        dropContainer.SceneObject.SetActive(isFillCanvas);
    }

    private bool IsShownCounter(SceneObject child, int shown)
    {
        for (var i = 0; i < shown; i++)
        {
            if (ReferenceEquals(dropCounters[i].SceneObject, child))
                return true;
        }
        return false;
    }

    /// <summary>The canvas shows near the player and its counters grow while the player is close.</summary>
    protected void ChangeDropContainerState()
    {
        var distance = Vector3.Distance(Transform.Position, player.Transform.Position);
        if (distance < distanceToShowCanvas)
        {
            if (!isCanvasShow)
            {
                isCanvasShow = true;
                canvasTransform.SceneObject.SetActive(true);
            }
        }
        else if (isCanvasShow)
        {
            isCanvasShow = false;
            canvasTransform.SceneObject.SetActive(false);
        }

        if (distance < showCanvasRadius)
        {
            if (isCanvasZoomed)
                return;
            dropContainer.LocalScale = Vector3.One;
            dropContainer.KillTweens();
            dropContainer.TweenLocalScale(1.2f, 0.3f).SetEase(Ease.OutBack);
            isCanvasZoomed = true;
        }
        else if (isCanvasZoomed)
        {
            dropContainer.LocalScale = new Vector3(1.2f);
            dropContainer.KillTweens();
            dropContainer.TweenLocalScale(1f, 0.3f).SetEase(Ease.InBack);
            isCanvasZoomed = false;
        }
        else
        {
            dropContainer.LocalScale = Vector3.One;
        }
    }

    /// <summary>The previous site of the chain changed level: this one opens.</summary>
    protected virtual void OnPrevChangeLevel()
    {
        SetActive(visualObjects, true);
        dropTrigger.Enabled = true;
        RefreshDropPlaces();
        RefreshDropCanvas();
        CheckOpen();
    }

    /// <summary>Per-attempt progress is written only while the attempt runs; once it is won or lost its save has been reset.</summary>
    protected bool MayWriteAttempt() =>
        id.Length > 0 && vaultManager.CurrentGameState is GameVaultManager.GameState.Init or GameVaultManager.GameState.Game;

    protected static void SetActive(IEnumerable<SceneObject> objects, bool active)
    {
        foreach (var o in objects)
            o.SetActive(active);
    }

    private bool IsChainOpen => prevTakeDrop is null || prevTakeDrop.IsPreComplete;

    private int Delivered(DropInfo kind) => currentDrop.GetValueOrDefault(kind);

    /// <summary>
    /// Checks whether the current level is paid; a level with no needs is met at once, so this goes
    /// on until a level with something missing (or the end of the table) is reached.
    /// </summary>
    private void CheckOpen()
    {
        var advanced = false;
        while (!IsComplete && levels[currentLevel].NeedDrops.All(n => Delivered(n.Drop) >= n.Count) && IsChainOpen)
        {
            AfterTakenDrops(false);
            advanced = true;
        }
        if (advanced)
            SaveLevel();
    }

    /// <summary>The new level count, and the emptied deliveries with it: the old level's drops must not count towards the new one.</summary>
    private void SaveLevel()
    {
        if (!MayWriteAttempt())
            return;
        var saved = save.BuildLevels;
        saved.RemoveAll(l => l.Id == id);
        saved.Add(new GameSave.BuildLevel { Id = id, Level = currentLevel });
        save.BuildLevels = saved;
        SaveDropProgress();
    }

    private void RefreshDropPlaces()
    {
        foreach (var level in levels)
            SetActive(level.DropPlaceObjects, false);
        if (!IsComplete)
            SetActive(levels[currentLevel].DropPlaceObjects, true);
    }

    /// <summary>
    /// What had arrived towards the current level when the game last saved. A kind the hub does
    /// not know is left out with a warning (and the file as it was kept aside); two entries of one
    /// kind are added together.
    /// </summary>
    private void RestoreDelivered()
    {
        if (id.Length == 0 || save.LevelDropObjects.Find(r => r.Id == id) is not { } record)
            return;
        var damage = new List<string>();
        foreach (var entry in record.Store)
        {
            if (vaultManager.GetDropByName(entry.DropName)?.Prototype.DropInfo is { } kind)
            {
                if (entry.Count > 0)
                    currentDrop[kind] = Saturating.Add(Delivered(kind), entry.Count);
            }
            else
            {
                damage.Add($"{entry.Count} of {entry.DropName} delivered to {id}, which is no drop kind of the game");
            }
        }
        if (damage.Count > 0)
            save.ReportDamage(GameSave.LevelDropObjectsKey, damage);
    }
}
