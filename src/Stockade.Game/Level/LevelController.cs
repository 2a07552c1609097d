namespace Stockade.Game.Level;

/// <summary>Runs a started level: its waves, its enemy count, its reward and its loss.</summary>
public sealed class LevelController : Component
{
}
