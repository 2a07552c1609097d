using Stockade.Engine.Effects;
using Stockade.Engine.Navigation;
using Stockade.Reading;

namespace Stockade.Game.Combat;

/// <summary>
/// An enemy that walks its navigation path to the player base and strikes it there; it stops to
/// fight the character on the way. Spawn points release these wave by wave.
/// </summary>
public class WalkableEnemy : Enemy, IWalker
{
    [Authored] private NavigationAgent agent;
    [Authored, AtLeast(0)] private float moveSpeed = 3f;
    [Authored, AtLeast(0)] private float distanceToAddDamage = 2f;
    [Authored] private ParticleEffect? slowedParticles;

    private float slowTime;
    private PlayerBase? targetMove;
    private float slowModifier = 0.5f;

    /// <summary>How far the unit still has to walk: its path's length, or the largest float without a path.</summary>
    public float RemainingDistance => agent.HasPath ? PathLength(agent) : float.MaxValue;

    public bool IsSlowed => slowTime > 0;

    public NavigationAgent Agent => agent;

    /// <summary>Sends the unit walking to <paramref name="target"/>.</summary>
    public void SetTarget(PlayerBase target)
    {
        targetMove = target;
        agent.SetDestination(target.Transform.Position);
        isPlayerTarget = false;
    }

    /// <summary>Slows the unit for <paramref name="time"/> seconds to <paramref name="modifier"/> of its speed; a new slow replaces the one running.</summary>
    public void SetSlowTime(float time, float modifier)
    {
        slowTime = time;
        slowModifier = modifier;
        slowedParticles?.Play();
    }

    /// <summary>
    /// The length of the agent's path along its corners; −1 while a path is being worked out, when
    /// it is invalid or has no corners, so such a walker counts as the nearest to its goal.
    /// </summary>
    internal static float PathLength(NavigationAgent agent)
    {
        var corners = agent.Corners;
        if (agent.PathPending || agent.PathStatus == PathStatus.Invalid || corners.Count == 0)
            return -1f;
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    protected override void OnStart()
    {
        agent.Speed = moveSpeed;
        slowTime = 0f;
        base.OnStart();
    }

    protected override void PhysicsTick()
    {
        animator.SetBool("IsRun", agent.Velocity.Length() > 0.1f);
        if (!battle.IsPlayerBaseAlive)
            return;
        if (targetMove is not null && Vector3.Distance(Transform.Position, targetMove.Transform.Position) < distanceToAddDamage &&
            !isPlayerTarget && Clock.Time > lastAttackTime + attackDelay)
        {
            lastAttackTime = Clock.Time;
            PlayFire();
            animator.SetTrigger("Attack");
            targetMove.AddDamage(damage);
        }
        if (slowTime > 0)
        {
            slowTime -= Clock.DeltaTime;
            agent.Speed = slowModifier * moveSpeed;
        }
        else
        {
            slowTime = 0f;
            agent.Speed = moveSpeed;
            slowedParticles?.Stop();
        }
        if (isPlayerTarget)
            agent.SetDestination(Transform.Position);
        else if (targetMove is not null)
            agent.SetDestination(targetMove.Transform.Position);
        base.PhysicsTick();
    }
}
