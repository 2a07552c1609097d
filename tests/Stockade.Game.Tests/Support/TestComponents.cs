using Stockade.Game.Level;
using Stockade.Game.Player;

namespace Stockade.Game.Tests.Support;

/// <summary>Takes the three single instances of a level from the scene's container.</summary>
public sealed class SingletonUser : Component
{
    [Inject] public PlayerMoveController Player;
    [Inject] public LevelController LevelController;
    [Inject] public LevelUIController LevelUIController;

    public bool HadThemAtCreation { get; private set; }

    protected override void OnCreate() =>
        HadThemAtCreation = Player is not null && LevelController is not null && LevelUIController is not null;
}

/// <summary>A component that listens for deaths and writes who it heard.</summary>
public sealed class DeathListener : Component
{
    public List<string> Heard { get; } = [];

    public Action? WhileHandling { get; set; }

    public void OnTargetDead(IDamagable dying)
    {
        Heard.Add(((Component)dying).Name);
        WhileHandling?.Invoke();
    }
}
