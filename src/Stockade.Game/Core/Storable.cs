using Stockade.Reading;

namespace Stockade.Game.Core;

/// <summary>
/// A level object that accepts drops: flying drops call <see cref="AddToStore"/> when they arrive;
/// the player asks <see cref="NeedDropCount"/> before handing drops over (0 or less: nothing is
/// wanted) and calls <see cref="SaveDropProgress"/> when a hand-over ends.
/// </summary>
/// <remarks>
/// Drops handed over are on their way for a while: taken from the character at once, they arrive
/// one by one. An object that saves what it received counts the drops on their way as received in
/// its saved record (<see cref="OnTheWay"/>), so that a drop which has left the character's saved
/// store is in the object's from the same moment on, whenever the game is closed or killed.
/// </remarks>
public abstract class Storable : Idable, IDropTarget
{
    private readonly Dictionary<DropInfo, int> onTheWay = [];

    /// <summary>Drops taken from the character for this object that have not arrived yet, by kind.</summary>
    public IReadOnlyDictionary<DropInfo, int> OnTheWay => onTheWay;

    public virtual void AddToStore(DropInfo dropInfo)
    {
    }

    public virtual int NeedDropCount(DropInfo dropInfo) => 0;

    int IDropTarget.Wanted(IDropKind kind) => kind is DropInfo info ? NeedDropCount(info) : 0;

    public virtual void SaveDropProgress()
    {
    }

    /// <summary>
    /// <paramref name="count"/> drops of <paramref name="dropInfo"/> have left the character for this
    /// object, to arrive one by one (<see cref="Receive"/>); the object saves them as received now.
    /// </summary>
    public void ExpectDrops(DropInfo dropInfo, int count)
    {
        if (count <= 0)
            return;
        onTheWay[dropInfo] = onTheWay.GetValueOrDefault(dropInfo) + count;
        OnTheWayChanged();
    }

    /// <summary>Drops that were on their way went back to the character instead; the object no longer counts them.</summary>
    public void CancelExpected(DropInfo dropInfo, int count)
    {
        if (TakeExpected(dropInfo, count))
            OnTheWayChanged();
    }

    /// <summary>
    /// A drop has arrived: one on its way is taken off that count (a drop nobody handed over, such
    /// as one the character picks up, was never on it), then the object stores it.
    /// </summary>
    public void Receive(DropInfo dropInfo)
    {
        TakeExpected(dropInfo, 1);
        AddToStore(dropInfo);
    }

    /// <summary>
    /// The drops on their way changed: an object that saves what it receives writes its record
    /// again. Arrivals change nothing saved (one leaves the way, one is stored) and call nothing.
    /// </summary>
    protected virtual void OnTheWayChanged()
    {
    }

    private bool TakeExpected(DropInfo dropInfo, int count)
    {
        if (count <= 0 || !onTheWay.TryGetValue(dropInfo, out var expected))
            return false;
        if (expected > count)
            onTheWay[dropInfo] = expected - count;
        else
            onTheWay.Remove(dropInfo);
        return true;
    }
}
