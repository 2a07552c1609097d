/*
 * Keeps the hit points of the base the walkers strike, and carries them between sessions as a
 * share of the full amount, not as a number of points. OnCreate turns the saved share into points
 * and registers the base with the battle; when the state changes to Game, RefreshHp works them out
 * again, so upgrades bought in between count. AddDamage lowers them during play and hands a fall
 * to the battle through CheckLoseBase. Tick ends the attack alarm and camera shake that a strike
 * began. The share is written back on pause and on destruction.
 */
using Stockade.Engine.Effects;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;
using Stockade.Game.Counters;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>
/// The player's base in a level: walking enemies go for it and strike it; it shakes, shakes the
/// camera and shows its bar; losing it loses the level. Its remaining share of hit points is saved,
/// so an attempt cut short by closing the game resumes with the base as damaged as it was.
/// </summary>
public sealed class PlayerBase : TickedObject, IApplicationPauseReceiver, IPlayerBase
{
    [Authored] private Slider hpBar;
    [Authored, Positive] private float baseHp = 100f;
    [Authored, AtLeast(0)] private float hpPerLevelUpgrade = 20f;
    [Authored] private Transform canvasTransform;
    [Authored] private SceneObject? aliveBaseObject;
    [Authored] private SceneObject? deadBaseObject;
    [Authored] private GameVaultManager vaultManager;
    [Authored, AtLeast(0)] private float delayBeforeEndAttack = 2f;
    [Authored, AtLeast(0)] private float attackBounceForce = 0.2f;
    [Authored, AtLeast(0)] private float shakeCameraAmplitude = 1f;
    [Authored] private Transform particlesPointTransform;
    [Authored] private Template<ParticleEffect>? particlesOnDamagePrefab;
    [Authored] private Template<ParticleEffect>? particlesOnLosePrefab;
    [Authored, AtLeast(0)] private float upgradeBounce = 0.3f;

    [Inject] private IBattle battle;
    [Inject] private GameSave save;
    [Inject] private GameSounds sounds;

    private float currentHp = 1f;
    private Camera? camera;
    private float lastAttackTime;
    /// <summary>
    /// True from the first strike of a run until Tick finds the base left alone for
    /// delayBeforeEndAttack seconds.
    /// </summary>
    private bool isAttack;
    private CameraNoise? virtualCameraShake;
    private Vector3 startScale;
    private float upgradedHp;
    private DamageNumbers? damageNumbers;

    public GameVaultManager VaultManager => vaultManager;

    public float CurrentHp => currentHp;

    public float UpgradedHp => upgradedHp;

    float IPlayerBase.Hp => currentHp;

    float IPlayerBase.FullHp => upgradedHp;

    string IPart.Path => Transform.HierarchyPath();

    Vector3 IPart.Position => Transform.Position;

    bool IPart.IsAlive => this.IsAlive();

    /// <summary>A strike. Only while the level is played: a walker that arrives after a win cannot lose it.</summary>
    public void AddDamage(float damage)
    {
        // Refusing strikes at 0 hit points also keeps the loss from running again when several
        // walkers hit together.
        if (vaultManager.CurrentGameState != GameVaultManager.GameState.Game || currentHp <= 0)
            return;
        hpBar.SceneObject.SetActive(true);
        sounds.Play(GameSounds.BaseStruck);
        damageNumbers?.Show(damage);
        currentHp -= damage;
        CheckLoseBase();
        RefreshHpBar();
        lastAttackTime = Clock.Time;
        if (virtualCameraShake is not null)
            virtualCameraShake.AmplitudeGain = shakeCameraAmplitude;
        if (particlesOnDamagePrefab is { } hit)
            Scene.PlayPooledEffect(hit, particlesPointTransform.Position, hit.Prototype.Transform.Rotation);
        // Stops a shake still running from the previous strike, so that two do not pull at the
        // scale together; the new one ends by restoring startScale.
        Transform.KillTweens();
        Transform.ShakeLocalScale(0.3f, attackBounceForce, vibrato: 10, randomness: 90f, fadeOut: true)
            .OnComplete(() => Transform.LocalScale = startScale);
        // The vault manager hears of the attack once per run of strikes; later strikes only move
        // lastAttackTime forward.
        if (!isAttack)
        {
            isAttack = true;
            vaultManager.AttackPlayerBase(true);
        }
    }

    /// <summary>Shakes the base: an upgrade was bought (it counts when the level starts).</summary>
    public void UpgradeBounce()
    {
        Transform.ShakeLocalScale(0.3f, upgradeBounce, vibrato: 10, randomness: 90f, fadeOut: true)
            .OnComplete(() => Transform.LocalScale = startScale);
    }

    /// <summary>Saves the base's remaining share of its hit points.</summary>
    public void SaveCloseData() => save.PlayerBaseHp = upgradedHp > 0 ? currentHp / upgradedHp : 1f;

    void IApplicationPauseReceiver.OnApplicationPause(bool paused)
    {
        if (paused)
            SaveCloseData();
    }

    protected override void OnCreate()
    {
        var saved = save.PlayerBaseHp;
        camera = Camera.Main(Scene);
        damageNumbers = GetComponent<DamageNumbers>();
        lastAttackTime = 0f;
        isAttack = false;
        aliveBaseObject?.SetActive(true);
        deadBaseObject?.SetActive(false);
        upgradedHp = UpgradedHpNow();
        startScale = Transform.LocalScale;
        // NaN passes the first test, so IsFinite must catch it. A share of 0, left by a lost base,
        // also becomes 1, and the next attempt starts whole.
        if (saved <= 0 || !float.IsFinite(saved))
            saved = 1f;
        currentHp = Math.Min(saved, 1f) * upgradedHp;
        // An undamaged base keeps its bar hidden until the first strike shows it.
        hpBar.SceneObject.SetActive(saved < 1);
        virtualCameraShake = Scene.FindFirst<CameraNoise>();
        vaultManager.OnChangeGameState += RefreshHp;
        battle.LivePlayerBase(this);
    }

    protected override void OnStart()
    {
        CheckLoseBase();
        RefreshHpBar();
    }

    protected override void OnDestroyed() => SaveCloseData();

    protected override void Tick()
    {
        if (camera is not null)
        {
            canvasTransform.FaceAlong(camera);
        }
        // With a delay of 2, strikes at 10 s and 11 s make one attack, which ends after 13 s.
        if (isAttack && Clock.Time > lastAttackTime + delayBeforeEndAttack)
        {
            vaultManager.AttackPlayerBase(false);
            isAttack = false;
            if (virtualCameraShake is not null)
                virtualCameraShake.AmplitudeGain = 0f;
        }
    }

    /// <summary>
    /// With the default values, level 3 gives 100 + 20 × 3 = 160.
    /// </summary>
    private float UpgradedHpNow() => baseHp + hpPerLevelUpgrade * save.BaseLevel;

    private void RefreshHpBar() => hpBar.Value = upgradedHp > 0 ? Math.Clamp(currentHp / upgradedHp, 0f, 1f) : 0f;

    private void CheckLoseBase()
    {
        if (currentHp > 0)
            return;
        // A strike of 20 on 15 points leaves −5; setting 0 keeps a negative share out of the save.
        currentHp = 0;
        battle.LosePlayerBase();
        if (particlesOnLosePrefab is { } lost)
            Scene.PlayEffect(lost, particlesPointTransform.Position, lost.Prototype.Transform.Rotation);
        // The base shows that it has fallen.
        aliveBaseObject?.SetActive(false);
        deadBaseObject?.SetActive(true);
    }

    private void RefreshHp(GameVaultManager.GameState gameState)
    {
        switch (gameState)
        {
            case GameVaultManager.GameState.Game:
                var saved = save.PlayerBaseHp;
                upgradedHp = UpgradedHpNow();
                // The share is kept while the full amount grows: half of 100 becomes 70 once two
                // upgrades raise it to 140.
                currentHp = (saved > 0 && float.IsFinite(saved) ? Math.Min(saved, 1f) : 1f) * upgradedHp;
                RefreshHpBar();
                break;
            case GameVaultManager.GameState.Win:
                // The share saved after a win is therefore 1, so this level's damage is not
                // carried into the next.
                currentHp = upgradedHp;
                break;
        }
    }
}
