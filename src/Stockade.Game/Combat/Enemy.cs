using Stockade.Engine.Animation;
using Stockade.Engine.Effects;
using Stockade.Engine.Physics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;
using Stockade.Game.Counters;
using Stockade.Game.Player;
using Stockade.Game.Shots;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>
/// An opponent of the level: it watches for the character, turns to it and shoots; a hit shows a
/// number, a shake and a red flash; it dies once, with its loot or shrinking away without.
/// </summary>
public class Enemy : TutorialCallback, IDamagable, IEnemy
{
    /// <summary>How long a unit killed without loot takes to shrink away.</summary>
    public const float HideDuration = 0.3f;

    /// <summary>A unit shoots only once it faces the character this closely, in degrees.</summary>
    public const float AttackFacing = 45f;

    [Authored] protected Animator animator;
    [Authored] private Slider hpBar;
    [Authored] private Transform hpBarCanvas;
    [Authored, Positive] private float hp = 30f;
    [Authored] private Transform? rotatedHead;
    [Authored, AtLeast(0)] private float visionDistance = 8f;
    [Authored, AtLeast(0)] protected float attackDelay = 1f;
    [Authored, AtLeast(0)] private float attackDistance = 6f;
    [Authored] protected DropCount[] loots = [];
    [Authored, AtLeast(0)] protected float damage = 5f;
    [Authored, AtLeast(0)] private float rotationSpeed = 6f;
    [Authored] protected GameVaultManager vaultManager;
    [Authored] private Transform bounceTransform;
    [Authored, AtLeast(0)] private float bounceSize = 0.3f;
    [Authored] private Renderer renderer;
    [Authored] private Collider collider;
    [Authored] private SceneObject[] hideOnLosePlayerBase = [];
    [Authored] private Template<Bullet> bulletPrefab;
    [Authored] private Template<ParticleEffect>? damageParticlePrefab;
    [Authored] private Template<ParticleEffect>? particlesOnHidePrefab;
    [Authored] protected Template<ParticleEffect>? fireParticlePrefab;
    [Authored] protected Transform fireParticlePlace;
    [Authored] private Template<ParticleEffect>? deathParticlePrefab;

    [Inject] protected PlayerMoveController player;
    [Inject] protected IBattle battle;
    [Inject] private GameSounds sounds;

    private readonly OwnedEvent<IDamagable> onDead = new(room: 16);
    protected bool isPlayerTarget;
    protected float lastAttackTime;
    private float currentHp;
    private Camera? camera;
    private DamageNumbers? damageNumbers;
    private Vector3 startBounceSize;
    private Color startColor;
    private bool isDead;

    // A unit is hit many times a second: its red flash is kept and restarted rather than made
    // for every hit, and its shakes are forgotten ones, which the scene's tweens use again.
    private ValueTween? flash;
    private readonly Action settleBounce;

    public Enemy() => settleBounce = SettleBounce;

    public event Action<IDamagable> OnDead
    {
        add => onDead.Add(value);
        remove => onDead.Remove(value);
    }

    public GameVaultManager VaultManager => vaultManager;

    public float CurrentHp => currentHp;

    /// <summary>The unit is fighting the character (it saw it, and the character can move).</summary>
    public bool IsPlayerTarget => isPlayerTarget;

    public bool IsDead => isDead;

    /// <summary>True when <paramref name="handler"/> is subscribed to the unit's death.</summary>
    public bool HasDeathHandler(Action<IDamagable> handler) => onDead.Contains(handler);

    public override bool IsPreComplete => !SceneObject.IsAlive();

    /// <summary>A hit: the number, the shake, the flash, the hit points; at 0 or below the unit dies with its loot.</summary>
    public void AddDamage(float damage)
    {
        hpBar.SceneObject.SetActive(true);
        sounds.Play(GameSounds.Hit);
        if (damageParticlePrefab is { } hit)
            Scene.PlayPooledEffect(hit, Transform.Position, Quaternion.Identity);
        damageNumbers?.Show(damage);
        Shake();
        Flash();
        currentHp -= damage;
        FillHp();
        if (currentHp <= 0)
            Kill(true);
    }

    /// <summary>
    /// The unit dies, once: with <paramref name="isDropLoot"/> its loot falls where it stands and it
    /// is gone at the end of the frame; without, it shrinks to nothing and is then destroyed. A unit
    /// that is already dying is not killed again (a bullet on a shrinking unit, a win on a unit that
    /// died the same frame).
    /// </summary>
    public virtual void Kill(bool isDropLoot)
    {
        if (isDead)
            return;
        isDead = true;
        bounceTransform.KillTweens();
        onDead.Raise(this);
        CallTutorialCallback();
        vaultManager.KillEnemy();
        if (isDropLoot)
        {
            vaultManager.SpawnLoot(Scene, loots, Transform.Position, 0f);
            sounds.Play(GameSounds.EnemyDeath);
            if (deathParticlePrefab is { } death)
                Scene.PlayPooledEffect(death, Transform.Position, Quaternion.Identity);
            Scene.Destroy(SceneObject);
            return;
        }
        if (particlesOnHidePrefab is { } hide)
            Scene.PlayPooledEffect(hide, Transform.Position, hide.Prototype.Transform.Rotation);
        var self = SceneObject;
        Transform.TweenLocalScale(Vector3.Zero, HideDuration).OnComplete(() =>
        {
            if (self.IsAlive())
                self.Scene!.Destroy(self);
        });
    }

    protected override void OnStart()
    {
        camera = Camera.Main(Scene);
        damageNumbers = GetComponent<DamageNumbers>();
        currentHp = hp;
        hpBar.SceneObject.SetActive(false);
        FillHp();
        lastAttackTime = 0f;
        startBounceSize = bounceTransform.LocalScale;
        vaultManager.OnChangeGameState += OnPlayerBaseChangeState;
        startColor = renderer.Material.Color;
    }

    protected override void OnDestroyed()
    {
        Transform.KillTweens();
        bounceTransform.KillTweens();
        // The red flash must not outlive the unit.
        renderer.Material.KillTweens(Scene);
    }

    protected override void PhysicsTick()
    {
        if (!battle.IsPlayerBaseAlive)
            return;
        if (camera is not null)
        {
            hpBarCanvas.TurnWith(camera, VectorMath.Back, VectorMath.Down);
        }
        var toPlayer = player.Transform.Position - Transform.Position;
        if (!(toPlayer.Length() < visionDistance) || !player.IsCanMove)
        {
            isPlayerTarget = false;
            return;
        }
        isPlayerTarget = true;
        var flat = VectorMath.Normalized(VectorMath.Horizontal(toPlayer));
        var wanted = flat == Vector3.Zero ? Quaternion.Identity : Rotation.LookRotation(flat);
        var turned = rotatedHead ?? Transform;
        turned.Rotation = Quaternion.Normalize(Rotation.Lerp(turned.Rotation, wanted, Math.Clamp(rotationSpeed * Clock.DeltaTime, 0f, 1f)));
        if (AngleBetween(wanted, turned.Rotation) < AttackFacing && Clock.Time > lastAttackTime + attackDelay &&
            Vector3.Distance(player.Transform.Position, Transform.Position) < attackDistance)
        {
            lastAttackTime = Clock.Time;
            PlayFire();
            sounds.Play(GameSounds.EnemyShot);
            animator.SetTrigger("Attack");
            Scene.CreatePooled(bulletPrefab, fireParticlePlace.Position, Quaternion.Identity).SetTarget(player, damage);
        }
    }

    protected void PlayFire()
    {
        if (fireParticlePrefab is { } fire)
            Scene.PlayPooledEffect(fire, fireParticlePlace);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var c = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return c > 0.999999f ? 0f : 2f * MathF.Acos(c) * 57.29578f;
    }

    /// <summary>A shake of the model; shakes of several hits add up.</summary>
    private void Shake() =>
        bounceTransform.ShakeLocalScaleAndForget(0.5f, bounceSize, vibrato: 10, randomness: 90f, fadeOut: true, onComplete: settleBounce);

    /// <summary>The end of a shake: the model's scale exactly as it was at the start.</summary>
    private void SettleBounce() => bounceTransform.LocalScale = startBounceSize;

    /// <summary>The body turns red and back to its colour; a new hit starts the flash over.</summary>
    private void Flash()
    {
        var material = renderer.Material;
        material.KillTweens(Scene);
        material.Color = new Color(1, 0, 0, 1);
        // Made at the first hit, after the start step took the colour to go back to.
        if (flash is null)
            flash = material.TweenColor(startColor, 0.3f, this);
        else
            flash.Restart();
    }

    private void FillHp() => hpBar.Value = Math.Clamp(currentHp / hp, 0f, 1f);

    private void OnPlayerBaseChangeState(GameVaultManager.GameState gameState)
    {
        if (gameState != GameVaultManager.GameState.Lose)
            return;
        collider.Enabled = false;
        foreach (var hidden in hideOnLosePlayerBase)
            hidden.SetActive(false);
    }
}
