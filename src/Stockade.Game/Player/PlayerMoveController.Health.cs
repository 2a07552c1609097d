/*
 * Hits lower currentHp, and the first one to bring it to 0 or below starts a recovery routine that
 * later refills it and moves the character back to startPosition. Between hits, RegenerateHp
 * restores it in steps. ComputeUpgradedValues sets the ceiling, upgradedHp, from the save, so it
 * has to run before the bar or regeneration can mean anything.
 */
using System.Collections;
using Stockade.Engine.Effects;
using Stockade.Engine.Services;
using Stockade.Engine.Tweening;
using Stockade.Game.Counters;
using Stockade.Game.Save;

namespace Stockade.Game.Player;

/// <summary>The character's hit points, death and recovery, and the upgrades that raise them.</summary>
public sealed partial class PlayerMoveController
{
    private readonly OwnedEvent<IDamagable> onDead = new(room: 16);
    private float lastHpRecoveryTime;
    private float currentHp;
    private float upgradedHp;
    private float upgradedDamage;
    private Vector3 startScale;
    private RoutineHandle? recoveryCoroutine;
    private bool isDead;
    private DamageNumbers? damageNumbers;

    public event Action<IDamagable> OnDead
    {
        add => onDead.Add(value);
        remove => onDead.Remove(value);
    }

    public float CurrentHp => currentHp;

    public float UpgradedHp => upgradedHp;

    public bool IsDead => isDead;

    /// <summary>Takes a hit; at 0 hit points or below the character dies once and comes back later.</summary>
    public void AddDamage(float newDamage)
    {
        currentHp -= newDamage;
        sounds.Play(GameSounds.CharacterHurt);
        damageNumbers?.Show(newDamage);
        if (damageParticlePrefab is { } effect)
            Scene.PlayEffect(effect, Transform.Position, Quaternion.Identity);
        RefreshHpBar();
        vibration.Vibrate(10);
        // A pending recovery marks a death already handled: further hits still lower currentHp but
        // raise no second OnDead.
        if (currentHp > 0 || recoveryCoroutine is not null)
            return;
        onDead.Raise(this);
        animator.SetBool("IsDeath", true);
        isDead = true;
        recoveryCoroutine = StartRoutine(RecoveryPlayer());
    }

    /// <summary>Shakes the model: an upgrade was bought.</summary>
    public void UpgradeBounce()
    {
        var model = animator.Transform;
        model.ShakeLocalScale(0.3f, upgradeBounce, vibrato: 10, randomness: 90f, fadeOut: true)
            .OnComplete(() => model.LocalScale = startScale);
    }

    private void ComputeUpgradedValues()
    {
        // With baseHp 100, 10 per level and HealthLevel 3, the ceiling is 130; currentHp is then
        // refilled to it.
        upgradedHp = baseHp + hpPerLevelUpgrade * save.HealthLevel;
        upgradedDamage = damage + damagePerLevelUpgrade * save.DamageLevel;
        currentHp = upgradedHp;
    }

    private void RegenerateHp()
    {
        // Heals one step at a time, more than hpRecoveryTime after the last; 95 of 100 with a step
        // of 10 stops at 100.
        if (!(currentHp < upgradedHp) || !(Clock.Time > lastHpRecoveryTime + hpRecoveryTime) || !IsCanMove)
            return;
        currentHp = Math.Clamp(currentHp + hpRecoverySpeed, 0f, upgradedHp);
        lastHpRecoveryTime = Clock.Time;
        RefreshHpBar();
    }

    private void RefreshHpBar()
    {
        // Hits can push currentHp below zero, hence the clamp; a zero ceiling gives an empty bar
        // instead of a division by zero.
        hpBar.Value = upgradedHp > 0 ? Math.Clamp(currentHp / upgradedHp, 0f, 1f) : 0f;
        hpBar.SceneObject.SetActive(currentHp < upgradedHp);
    }

    private IEnumerator RecoveryPlayer()
    {
        yield return Wait.Seconds(playerRecoveryDelay);
        animator.SetBool("IsDeath", false);
        animator.SetTrigger("Recovery");
        isDead = false;
        currentHp = upgradedHp;
        RefreshHpBar();
        rigidbody.MovePosition(startPosition);
        Transform.Position = startPosition;
        if (retriveParticlePrefab is { } effect)
            Scene.PlayEffect(effect, startPosition, Quaternion.Identity);
        // Cleared last, so that the next lethal hit can start a new death.
        recoveryCoroutine = null;
    }
}
