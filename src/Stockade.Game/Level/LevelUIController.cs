namespace Stockade.Game.Level;

/// <summary>The level's screen HUD: its panels, its money and its wave timer.</summary>
public sealed class LevelUIController : Component
{
}
