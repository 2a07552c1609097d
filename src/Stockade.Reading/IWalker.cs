namespace Stockade.Reading;

/// <summary>An enemy that walks to the player's base to strike it.</summary>
public interface IWalker : IEnemy
{
}
