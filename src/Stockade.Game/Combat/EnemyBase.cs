using Stockade.Engine.Effects;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;
using Stockade.Game.Counters;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>The enemy's base: the character shoots it down, and its destruction wins the level.</summary>
public sealed class EnemyBase : TutorialCallback, IDamagable, IEnemyBase
{
    [Authored] private Slider hpBar;
    [Authored, Positive] private float hp = 200f;
    [Authored] private Transform canvasTransform;
    [Authored] private Transform particlesPointTransform;
    [Authored] private Template<ParticleEffect>? particlesOnDamagePrefab;
    [Authored] private Template<ParticleEffect>? particlesOnDestroyPrefab;
    [Authored] private GameVaultManager vaultManager;
    [Authored, AtLeast(0)] private float attackBounceForce = 0.15f;

    [Inject] private IBattle battle;

    private readonly OwnedEvent<IDamagable> onDead = new(room: 16);
    private float currentHp = 1f;
    private Camera? camera;
    private DamageNumbers? damageNumbers;
    private Vector3 startScale;
    private bool isDestroyed;

    public event Action<IDamagable> OnDead
    {
        add => onDead.Add(value);
        remove => onDead.Remove(value);
    }

    public float CurrentHp => currentHp;

    float IStructure.Hp => currentHp;

    IVolume? IStructure.Shape => ColliderVolume.FirstShapeOn(this);

    public bool IsDead => isDestroyed;

    /// <summary>
    /// A hit. The destruction runs once, and only while the level is played: shots before the start
    /// or after the end change nothing, and two hits in the frame of the destruction win once.
    /// </summary>
    public void AddDamage(float damage)
    {
        if (isDestroyed || vaultManager.CurrentGameState != GameVaultManager.GameState.Game)
            return;
        currentHp -= damage;
        damageNumbers?.Show(damage);
        if (particlesOnDamagePrefab is { } hit)
            Scene.PlayPooledEffect(hit, particlesPointTransform.Position, hit.Prototype.Transform.Rotation);
        hpBar.Value = Math.Clamp(currentHp / hp, 0f, 1f);
        if (currentHp <= 0)
        {
            isDestroyed = true;
            CallTutorialCallback();
            onDead.Raise(this);
            if (particlesOnDestroyPrefab is { } destroyed)
                Scene.PlayEffect(destroyed, particlesPointTransform.Position, destroyed.Prototype.Transform.Rotation);
            Scene.Destroy(SceneObject);
            battle.EnemyBaseDestroyed(particlesPointTransform.Position);
        }
        Transform.ShakeLocalScale(0.3f, attackBounceForce, vibrato: 10, randomness: 90f, fadeOut: true)
            .OnComplete(() => Transform.LocalScale = startScale);
    }

    protected override void OnCreate()
    {
        camera = Camera.Main(Scene);
        damageNumbers = GetComponent<DamageNumbers>();
        startScale = Transform.LocalScale;
        currentHp = hp;
    }

    protected override void OnDestroyed() => Transform.KillTweens();

    protected override void Tick()
    {
        if (camera is null)
            return;
        canvasTransform.FaceAlong(camera);
    }
}
