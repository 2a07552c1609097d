namespace Stockade.Game.Player;

/// <summary>The one player character of a level: it receives drops and can be hurt.</summary>
public sealed class PlayerMoveController : Storable, IDamagable
{
    private readonly DeathEvent onDead = new();

    public event Action<IDamagable> OnDead
    {
        add => onDead.Add(value);
        remove => onDead.Remove(value);
    }

    public void AddDamage(float damage)
    {
        // The character's hit points build on this class.
    }
}
