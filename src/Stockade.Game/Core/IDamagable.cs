namespace Stockade.Game.Core;

/// <summary>Something with hit points that bullets can hurt.</summary>
public interface IDamagable
{
    /// <summary>Subtracts <paramref name="damage"/> hit points; the object decides about its death.</summary>
    void AddDamage(float damage);

    /// <summary>
    /// The object's death, with the dying object. Handlers whose own object has already been
    /// destroyed are skipped (see <see cref="OwnedHandlers{THandler}"/>).
    /// </summary>
    event Action<IDamagable> OnDead;

    Transform Transform { get; }

    /// <summary>
    /// The object has died and is on its way out (destroyed at the end of the frame, or shrinking
    /// away): shooters pass it over and bullets flying at it vanish.
    /// </summary>
    bool IsDead { get; }
}
