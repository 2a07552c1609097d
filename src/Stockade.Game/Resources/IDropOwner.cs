namespace Stockade.Game.Resources;

/// <summary>
/// Something that lets drops go but goes on counting them in its saved record until they arrive
/// where they go: a drop lying loose is saved nowhere else, and must not be lost when the game
/// closes before the character has it.
/// </summary>
public interface IDropOwner
{
    /// <summary><paramref name="drop"/> has been stored where it arrived; it is no longer this owner's.</summary>
    void Arrived(DropObject drop);
}
