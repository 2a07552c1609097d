namespace Stockade.Game.Core;

/// <summary>
/// A level object that accepts drops: flying drops call <see cref="AddToStore"/> when they arrive;
/// the player asks <see cref="NeedDropCount"/> before handing drops over (0 or less: nothing is
/// wanted) and calls <see cref="SaveDropProgress"/> when a hand-over ends.
/// </summary>
public abstract class Storable : Idable
{
    public virtual void AddToStore(DropInfo dropInfo)
    {
    }

    public virtual int NeedDropCount(DropInfo dropInfo) => 0;

    public virtual void SaveDropProgress()
    {
    }

    /// <summary>
    /// A drop meant for the object arrives as the game closes (the scene is being taken down):
    /// it must count, but nothing may be shown or made any more. By default the same as
    /// <see cref="AddToStore"/>, for objects that only count.
    /// </summary>
    public virtual void AddToStoreAtTheEnd(DropInfo dropInfo) => AddToStore(dropInfo);
}
