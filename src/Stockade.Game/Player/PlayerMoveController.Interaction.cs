using System.Collections;
using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Save;

namespace Stockade.Game.Player;

/// <summary>
/// How the character exchanges drops with the level: the volumes it stands in, the pick-up of
/// loose drops and the hand-over to a level object that takes them.
/// </summary>
public sealed partial class PlayerMoveController
{
    /// <summary>The pause after the last launch of a hand-over, before the object saves its progress and is asked again.</summary>
    public const float HandOverSettleTime = 3f;

    private readonly Dictionary<Storable, HandOver> currentGiveDrop = [];

    /// <summary>The trigger volumes the character is inside, the one entered last at the end.</summary>
    private readonly List<Collider> volumesInside = [];

    /// <summary>
    /// The volume a stop hands drops to: the one entered most recently that is still there, switched
    /// on and takes drops. Leaving a neighbouring volume does not make the character forget it.
    /// </summary>
    public Collider? CurrentTriggerStay
    {
        get
        {
            for (var i = volumesInside.Count - 1; i >= 0; i--)
            {
                var volume = volumesInside[i];
                if (!volume.IsAlive() || !volume.IsActiveAndEnabled)
                {
                    volumesInside.RemoveAt(i);
                    continue;
                }
                if (volume.GetComponent<Storable>() is not null)
                    return volume;
            }
            return null;
        }
    }

    /// <summary>The level objects a hand-over is under way to.</summary>
    public IEnumerable<Storable> HandOverTargets => currentGiveDrop.Keys;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        volumesInside.Remove(other);
        volumesInside.Add(other);
    }

    void ITriggerReceiver.OnTriggerExit(Collider other) => volumesInside.Remove(other);

    private void PickUpDrops()
    {
        var found = Scene.Physics.OverlapSphere(Transform.Position, collectDropRadius, dropCheck, dropMask);
        for (var i = 0; i < found; i++)
            dropCheck[i]?.GetComponent<Drop>()?.SetTarget(this, false);
    }

    /// <summary>
    /// Asks the level object of <paramref name="other"/> what it needs of each carried kind, takes
    /// that from the store at once and launches it, unless a hand-over to it is already running.
    /// </summary>
    private void TriggerInteract(Collider other)
    {
        if (other.GetComponent<Storable>() is not { } target || currentGiveDrop.ContainsKey(target))
            return;
        var drops = new List<(DropInfo Kind, int Count)>();
        foreach (var (kind, held) in store.ToList())
        {
            var need = target.NeedDropCount(kind);
            if (need <= 0)
                continue;
            var give = need < held ? need : held;
            // Taken from the character and counted by the object in the same frame, so in the same
            // save: a drop on its way is never in neither place nor in both.
            RemoveFromStore(kind, give);
            target.ExpectDrops(kind, give);
            drops.Add((kind, give));
        }
        var handOver = new HandOver(target, Shuffled(drops));
        currentGiveDrop[target] = handOver;
        handOver.Routine = StartRoutine(GiveDropFromStore(handOver));
    }

    /// <summary>One entry per drop, in random order.</summary>
    private List<DropInfo> Shuffled(List<(DropInfo Kind, int Count)> drops)
    {
        var keyed = new List<(float Key, DropInfo Kind)>();
        foreach (var (kind, count) in drops)
        {
            for (var i = 0; i < count; i++)
                keyed.Add((Engine.Random.Value, kind));
        }
        // Ties keep the list's order.
        return keyed.Select((entry, index) => (entry, index)).OrderBy(e => e.entry.Key).ThenBy(e => e.index)
            .Select(e => e.entry.Kind).ToList();
    }

    /// <summary>
    /// Launches the drops one by one, each wait shorter than the one before, the rest at once when
    /// the wait is down to the step; three seconds later the object saves its progress and, if the
    /// character still stands in a volume that takes drops, it is asked again.
    /// </summary>
    private IEnumerator GiveDropFromStore(HandOver handOver)
    {
        var takeDrop = handOver.Target;
        var wait = giveDropDelay;
        while (handOver.Unlaunched.Count > 0)
        {
            if (!takeDrop.IsAlive())
            {
                // The object is gone: what was not launched goes back into the store, and nothing is saved.
                ReturnToStore(handOver.Unlaunched);
                foreach (var left in handOver.Unlaunched)
                    takeDrop.CancelExpected(left, 1);
                handOver.Unlaunched.Clear();
                currentGiveDrop.Remove(takeDrop);
                yield break;
            }
            var kind = handOver.Unlaunched[0];
            handOver.Unlaunched.RemoveAt(0);
            if (gameVaultManager.GetDropByInfo(kind) is { } template)
            {
                var at = Transform.Position + Engine.Random.InsideUnitSphere() * deltaDropCreate;
                var drop = Scene.Create(template, at, Engine.Random.Rotation());
                drop.SetTarget(takeDrop, true);
                sounds.Play(GameSounds.HandOver);
            }
            if (wait > giveDropDelayStep)
            {
                yield return Wait.Seconds(wait);
                wait -= giveDropDelayStep;
            }
        }
        yield return Wait.Seconds(HandOverSettleTime);
        if (takeDrop.IsAlive())
            takeDrop.SaveDropProgress();
        currentGiveDrop.Remove(takeDrop);
        if (CurrentTriggerStay is { } volume)
            TriggerInteract(volume);
    }

    /// <summary>Puts drops back quietly: they never left the character as far as the player can tell.</summary>
    private void ReturnToStore(List<DropInfo> drops)
    {
        if (drops.Count == 0)
            return;
        foreach (var kind in drops)
        {
            if (store.Add(kind, 1) == 1)
                saveStore.Add(new GameSave.StoreData { DropName = kind.Name, Count = 1 });
            else
                SavedEntry(kind)!.Count = store[kind];
        }
        SaveStore();
        RefreshStoreCanvas();
        RefreshStack();
        OnChangeStore?.Invoke();
    }

    /// <summary>A hand-over under way: the drops still to launch, and its routine.</summary>
    private sealed class HandOver(Storable target, List<DropInfo> unlaunched)
    {
        public Storable Target { get; } = target;
        public List<DropInfo> Unlaunched { get; } = unlaunched;
        public RoutineHandle? Routine { get; set; }
    }
}
