using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Services;
using Stockade.Engine.Tweening;
using Stockade.Game.Counters;
using Stockade.Game.Resources;
using Stockade.Game.Save;

namespace Stockade.Game.Player;

/// <summary>The drops the character carries: the store, its save, the counters, the pop-ups and the stack on its back.</summary>
public sealed partial class PlayerMoveController
{
    /// <summary>
    /// How far the stack's scale swings up when it changes, as a share of its own height scale: a
    /// lively bounce whatever the stack's authored scale (a fixed swing of 30 scale units would
    /// stretch a stack at scale 1 thirty-one-fold).
    /// </summary>
    private const float StackPunch = 0.15f;

    private readonly DropSlots store = new();
    private readonly Dictionary<DropInfo, StoreUIElement> storeElements = [];
    private readonly Dictionary<DropInfo, LootEffect> lootEffects = [];
    private readonly List<SceneObject> stackItems = [];

    /// <summary>The kind each of <see cref="stackItems"/> shows.</summary>
    private readonly List<DropInfo> stackKinds = [];

    /// <summary>The models standing as the stack is brought in line, by kind; those taken are set to null.</summary>
    private readonly List<(DropInfo Kind, SceneObject? Model)> standing = [];

    private Action? resetStackScale;
    private List<GameSave.StoreData> saveStore = [];
    private Vector3 startStackScale;

    /// <summary>Carried drops per kind, in the order the counters and the stack show them.</summary>
    public IReadOnlyDictionary<DropInfo, int> Store => store;

    /// <summary>Drops that have come to the character in this attempt, of every kind.</summary>
    public int DropsGathered { get; private set; }

    /// <summary>Raised after a drop is added and before drops are removed, so that a subscriber sees the counts from before a removal.</summary>
    public event Action? OnChangeStore;

    /// <summary>One drop of <paramref name="drop"/> has arrived; past the most a save counts of a kind, it is only shown.</summary>
    public override void AddToStore(DropInfo drop)
    {
        var count = store.GetValueOrDefault(drop) < GameSave.MaxDropCount ? store.Add(drop, 1) : store[drop];
        if (count == 1)
            saveStore.Add(new GameSave.StoreData { DropName = drop.Name, Count = 1 });
        else
            SavedEntry(drop)!.Count = count;
        DropsGathered++;
        ShowLoot(drop);
        vibration.Vibrate(20);
        sounds.Play(GameSounds.DropStored);
        SaveStore();
        if (collectDropParticlePrefab is { } effect)
            Scene.PlayPooledEffect(effect, Transform.Position, Engine.Random.Rotation());
        RefreshStoreCanvas();
        RefreshStack();
        OnChangeStore?.Invoke();
    }

    /// <summary>Takes up to <paramref name="count"/> drops of <paramref name="drop"/> away; asking for more than is carried takes all.</summary>
    public void RemoveFromStore(DropInfo drop, int count)
    {
        if (!store.TryGetValue(drop, out var held))
            return;
        OnChangeStore?.Invoke();
        if (count < held)
        {
            store.Set(drop, held - count);
            SavedEntry(drop)!.Count = held - count;
        }
        else
        {
            store.Remove(drop);
            // Every entry of the kind goes, as a predicate would take them, without capturing the kind.
            for (var at = saveStore.Count - 1; at >= 0; at--)
            {
                if (saveStore[at].DropName == drop.Name)
                    saveStore.RemoveAt(at);
            }
        }
        vibration.Vibrate(10);
        SaveStore();
        RefreshStoreCanvas();
        RefreshStack();
    }

    /// <summary>
    /// Reads the carried drops from the save. A kind the hub does not know and a count of 0 or less
    /// are left out; two entries of one kind are added together (up to the most a save counts).
    /// What was cleaned is said once, the file as it was is kept aside, and the cleaned list is
    /// written back, so that the save says what the character carries.
    /// </summary>
    private void LoadStore()
    {
        store.Clear();
        currentGiveDrop.Clear();
        saveStore = save.PlayerStore;
        var cleaned = new List<GameSave.StoreData>();
        var damage = new List<string>();
        foreach (var entry in saveStore)
        {
            if (gameVaultManager.GetDropByName(entry.DropName)?.Prototype.DropInfo is not { } kind)
            {
                damage.Add($"{entry.Count} of {entry.DropName}, which is no drop kind of the game");
                continue;
            }
            if (entry.Count <= 0)
            {
                damage.Add($"an empty count of {entry.DropName}");
                continue;
            }
            var count = entry.Count;
            if (store.TryGetValue(kind, out var held))
            {
                damage.Add($"a second entry for {kind.Name}, added to the first");
                count = Math.Min(Saturating.Add(held, count), GameSave.MaxDropCount);
                cleaned.First(d => d.DropName == kind.Name).Count = count;
                store.Set(kind, count);
            }
            else
            {
                cleaned.Add(new GameSave.StoreData { DropName = kind.Name, Count = count });
                store.Add(kind, count);
            }
        }
        saveStore = cleaned;
        if (damage.Count == 0)
            return;
        save.ReportDamage(GameSave.PlayerStoreKey, damage);
        SaveStore();
    }

    /// <summary>Writes the carried drops; once the attempt is won or lost its save is reset and stays so.</summary>
    private void SaveStore()
    {
        if (gameVaultManager.CurrentGameState is GameVaultManager.GameState.Init or GameVaultManager.GameState.Game)
            save.PlayerStore = saveStore;
    }

    private void ClearStoreForNextAttempt()
    {
        store.Clear();
        saveStore = [];
        RefreshStoreCanvas();
        RefreshStack();
    }

    /// <summary>
    /// The saved entry of <paramref name="drop"/>, the first of its name. Looked up at every pick-up
    /// and hand-over: a plain loop, where a predicate would capture the kind and allocate each time.
    /// </summary>
    private GameSave.StoreData? SavedEntry(DropInfo drop)
    {
        foreach (var entry in saveStore)
        {
            if (entry.DropName == drop.Name)
                return entry;
        }
        return null;
    }

    /// <summary>The "+N" pop-up over the character: one per kind, counting up while it lives its one second.</summary>
    private void ShowLoot(DropInfo drop)
    {
        if (lootEffects.TryGetValue(drop, out var shown))
        {
            shown.IncrementCount();
            return;
        }
        var at = Transform.Position + new Vector3(0, 2, 0) + Engine.Random.InsideUnitSphere();
        // One a second per kind while the character harvests.
        var effect = Scene.CreatePooled(lootEffectPrefab, at, Quaternion.Identity);
        effect.Transform.SetParent(stackContainer, keepWorldPose: true);
        if (camera is not null)
        {
            effect.Transform.TurnWith(camera, VectorMath.Back, VectorMath.Up);
        }
        effect.Fill(drop, 1, isMinus: false);
        lootEffects[drop] = effect;
        Scene.Tweens.CreateSequence()
            .Append(effect.Transform.TweenLocalHeight(1f, 1f).SetRelative().SetEase(Ease.OutBounce))
            .Join(effect.Transform.TweenLocalScale(1.1f, 1f))
            .OnComplete(() =>
            {
                Scene.Destroy(effect.SceneObject);
                lootEffects.Remove(drop);
            });
    }

    /// <summary>One counter per carried kind, made once and re-filled; the row shows only while something is carried.</summary>
    private void RefreshStoreCanvas()
    {
        foreach (var (kind, count) in store)
        {
            if (!storeElements.TryGetValue(kind, out var element))
            {
                element = Scene.Create(storeElementPrefab, storeCanvasContainer);
                storeElements[kind] = element;
            }
            element.Fill(kind, count);
        }
        // Every carried kind has its counter now: there are others only when a kind ran out.
        if (storeElements.Count > store.Count)
        {
            foreach (var kind in storeElements.Keys.Where(k => !store.ContainsKey(k)).ToList())
            {
                Scene.Destroy(storeElements[kind].SceneObject);
                storeElements.Remove(kind);
            }
        }
        storeCanvasContainer.SceneObject.SetActive(store.Count > 0);
    }

    /// <summary>
    /// Brings the stack on the back in line with the store: one model per <c>stackPerDrop</c>
    /// carried, on the grid, kind after kind. The models already standing are kept and moved to
    /// their cell, each kind's in its order; only what is missing is made and only what is too much
    /// goes. A drop arriving adds at most one model, where building it all again would make the
    /// whole stack anew for every drop.
    /// </summary>
    private void RefreshStack()
    {
        if (!isNeedStack)
            return;
        // What stands now, to be handed out again; the lists are rebuilt in the store's order.
        standing.Clear();
        for (var i = 0; i < stackItems.Count; i++)
        {
            if (stackItems[i].IsAlive())
                standing.Add((stackKinds[i], stackItems[i]));
        }
        stackItems.Clear();
        stackKinds.Clear();
        var index = 0;
        foreach (var (kind, count) in store)
        {
            if (gameVaultManager.GetDropByInfo(kind) is not { } template)
                continue;
            var items = StackLayout.ItemsFor(count, stackPerDrop, dropLimit);
            var next = 0;
            for (var i = 0; i < items; i++)
            {
                var model = TakeStanding(kind, ref next);
                if (model is null)
                {
                    // The stack shrinks at every hand-over and grows again with every harvest.
                    var item = Scene.CreatePooled(template, stackContainer);
                    MakeInert(item);
                    model = item.SceneObject;
                }
                model.Transform.LocalPosition = StackLayout.Cell(index++, gridSize, xOffset, yOffset, zOffset);
                model.Transform.LocalRotation = Quaternion.Identity;
                stackItems.Add(model);
                stackKinds.Add(kind);
            }
        }
        foreach (var (_, left) in standing)
        {
            if (left is not null)
                Scene.Destroy(left);
        }
        standing.Clear();
        stackContainer.LocalScale = startStackScale;
        stackContainer.PunchLocalScaleAndForget(new Vector3(0, StackPunch * startStackScale.Y, 0), 0.3f, vibrato: 10, elasticity: 1f,
            onComplete: resetStackScale ??= () => stackContainer.LocalScale = startStackScale);
    }

    /// <summary>The next standing model of <paramref name="kind"/> from <paramref name="from"/> on, taken out of the standing list; null when there is none.</summary>
    private SceneObject? TakeStanding(DropInfo kind, ref int from)
    {
        for (; from < standing.Count; from++)
        {
            var (shown, model) = standing[from];
            if (model is null || !ReferenceEquals(shown, kind))
                continue;
            standing[from++] = (shown, null);
            return model;
        }
        return null;
    }

    /// <summary>A stack item is a picture of a drop: nothing may pick it up or bump into it.</summary>
    private static void MakeInert(Drop item)
    {
        if (item is DropObject drop)
        {
            drop.MakeInert();
            return;
        }
        var colliders = new List<Collider>();
        item.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var collider in colliders)
            collider.Enabled = false;
        var bodies = new List<Rigidbody>();
        item.SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies)
            body.Enabled = false;
    }
}
