namespace Stockade.Game.Core;

/// <summary>The base of a template of one physical drop of a kind.</summary>
public class Drop : TickedObject
{
    [Authored] protected DropInfo dropInfo;

    public DropInfo DropInfo => dropInfo;

    /// <summary>
    /// Claims the drop for <paramref name="newTarget"/>: <paramref name="isBuild"/> is true when the
    /// player hands it to a level object, false when it flies to the player. A plain drop ignores it.
    /// </summary>
    public virtual void SetTarget(Storable newTarget, bool isBuild)
    {
    }
}
