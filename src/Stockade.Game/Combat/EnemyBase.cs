using Stockade.Engine.Effects;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;
using Stockade.Game.Counters;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>
/// The enemy's base: the character shoots it down, and its destruction wins the level. It falls
/// over <c>fallDuration</c> seconds, sinking and leaning as it goes (nothing can hit it meanwhile),
/// so that the end of the level has a moment to watch; with 0 it is gone at once.
/// </summary>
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
    [Authored, Range(0, 10)] private float fallDuration;

    /// <summary>How far under the ground it sinks as it falls.</summary>
    [Authored, Range(0, 50)] private float sinkDepth = 6f;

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
            Fall();
            battle.EnemyBaseDestroyed(particlesPointTransform.Position);
            return;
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

    private void Fall()
    {
        if (fallDuration <= 0f)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        var colliders = new List<Engine.Physics.Collider>();
        SceneObject.GetComponentsInChildren(colliders);
        foreach (var collider in colliders)
            collider.Enabled = false;
        canvasTransform.SceneObject.SetActive(false);
        Transform.KillTweens();
        Transform.LocalScale = startScale;
        Transform.TweenHeight(-sinkDepth, fallDuration).SetRelative().SetEase(Ease.InQuart);
        Transform.TweenLocalRotation(VectorMath.Right, 12f, fallDuration).SetRelative().SetEase(Ease.InQuart);
        Transform.ShakeLocalScale(fallDuration, attackBounceForce, vibrato: 14, randomness: 90f, fadeOut: true);
        Scene.Destroy(SceneObject, fallDuration);
    }

    protected override void Tick()
    {
        if (camera is null)
            return;
        canvasTransform.FaceAlong(camera);
    }
}
