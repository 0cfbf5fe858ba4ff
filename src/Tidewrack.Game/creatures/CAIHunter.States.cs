using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

public abstract partial class CAIHunter
{
    /// <summary>Idle looks this far for a target, roaming this far for anything, walking this far for a change.</summary>
    public const float IdleSearchRange = 30f;

    public const float RoamSearchRange = 20f;
    public const float WalkSearchRange = 20f;
    public const float StructureSearchRange = 5f;

    /// <summary>The player nearer than this makes a zombie off the mesh ask for a navigation rebuild.</summary>
    public const float RebuildNavigationRange = 30f;

    /// <summary>How short of a target found from idle the creature stops.</summary>
    protected virtual float ShortOfFoundTarget => ShortOfTarget;

    /// <summary>Whether a target found from idle is chased only with the agent on the mesh.</summary>
    protected virtual bool FoundTargetNeedsMesh => true;

    /// <summary>How short of a roaming point or a structure the creature stops.</summary>
    protected virtual float ShortOfRoamPoint => ShortOfTarget;

    /// <summary>Whether each walking step looks for a new target first.</summary>
    protected virtual bool SearchesWhileWalking => true;

    /// <summary>An idle step with the agent off the mesh: true ends the step idle.</summary>
    protected abstract bool StaysIdleOffMesh();

    /// <summary>A target the creature gives up because it is dead.</summary>
    protected abstract bool TargetIsDead(GameObject target);

    /// <summary>The swing: the damage reaches the target a moment after the blow starts.</summary>
    public abstract IEnumerator SendDamage(float damage);

    /// <summary>A roam without a target begins.</summary>
    protected virtual void StartRoaming()
    {
    }

    private float AgentSpeed => agent.IsAlive() ? agent.Velocity.Length() : 0f;

    public override EAIActions ActionIdle()
    {
        if (isDead)
        {
            return EAIActions.death;
        }

        if (isStaggered)
        {
            return EAIActions.stagger;
        }

        if (agent.IsAlive() && !agent.Enabled)
        {
            agent.Enabled = true;
        }

        if (!AgentOnMesh && StaysIdleOffMesh())
        {
            return EAIActions.idle;
        }

        if (isAlarmed && currentTarget.IsAlive() && AgentOnMesh)
        {
            return GoForTarget(ShortOfTarget);
        }

        if (canRoam)
        {
            _roamtimer -= aiTickRate;
        }

        if (FindNewTarget(IdleSearchRange, false, false) && currentTarget.IsAlive() && (AgentOnMesh || !FoundTargetNeedsMesh))
        {
            return GoForTarget(ShortOfFoundTarget);
        }

        if (!canRoam || _roamtimer >= 0f || !AgentOnMesh)
        {
            return EAIActions.idle;
        }

        if (FindNewTarget(RoamSearchRange, false, true) && currentTarget.IsAlive())
        {
            return GoForTarget(ShortOfTarget);
        }

        _roamtimer = roamtimer;
        StartRoaming();
        Moving();
        currentTargetVec = onEnablePosition + new Vector3(Rand.Range(-RoamRadius, RoamRadius), 1f, Rand.Range(-RoamRadius, RoamRadius));
        GoFor(currentTargetVec, ShortOfRoamPoint);
        return EAIActions.walk;
    }

    private EAIActions GoForTarget(float shortBy)
    {
        Moving();
        currentTargetVec = currentTarget!.Transform.Position;
        GoFor(currentTargetVec, shortBy);
        return EAIActions.walk;
    }

    public override EAIActions ActionWalk()
    {
        rebuildPathTimer -= aiTickRate;
        animController?.SetFloat("MoveSpeed", AgentSpeed);
        if (isDead)
        {
            return EAIActions.death;
        }

        if (isStaggered)
        {
            return EAIActions.stagger;
        }

        if (SearchesWhileWalking && FindNewTarget(WalkSearchRange, false, false) && currentTarget.IsAlive())
        {
            return GoForTarget(ShortOfTarget);
        }

        if (CanAttackTarget())
        {
            var target = currentTarget!;
            if (target.CompareTag("PickableItem"))
            {
                animController?.SetBool("IsMoving", false);
                animController?.SetFloat("MoveSpeed", 0f);
                TurnTo(target.Transform.Position);
                animController?.SetBool("Eat", true);
                return EAIActions.eat;
            }

            Standing();
            TurnTo(target.Transform.Position);
            return EAIActions.attack;
        }

        if (!neverLooseTarget && looseAfterChecksCount >= 1 && currentTarget.IsAlive()
            && checkLinecast(Transform.Position, currentTarget.Transform.Position) && --_looseAfterChecksCount < 0)
        {
            StandDown();
            isAlarmed = false;
            _looseAfterChecksCount = looseAfterChecksCount;
            currentTarget = null;
            Standing();
            return EAIActions.idle;
        }

        if (agent.IsAlive() && agent.IsActiveAndEnabled && agent.PathStatus == NavMeshPathStatus.Complete)
        {
            return FollowPath(agent);
        }

        if (agent.IsAlive())
        {
            agent.Enabled = true;
        }

        if (!FindNewTarget(StructureSearchRange, true, false) || !currentTarget.IsAlive())
        {
            return EAIActions.idle;
        }

        Moving();
        return GoForStructure();
    }

    /// <summary>A walk along a whole path: keeps the destination fresh and tells when the creature has arrived.</summary>
    private EAIActions FollowPath(NavMeshAgent walker)
    {
        var speed = AgentSpeed;
        if (speed > 0.02f)
        {
            animController?.SetFloat("MoveSpeed", speed);
            animController?.SetBool("IsMoving", true);
        }
        else if (!currentTarget.IsAlive())
        {
            walker.SetDestination(currentTargetVec);
        }
        else
        {
            walker.SetDestination(currentTarget.Transform.Position);
            rebuildPathTimer = 0f;
        }

        if (rebuildPathTimer < 0f)
        {
            rebuildPathTimer = rebuildPathTime;
            GoFor(currentTarget.IsAlive() ? currentTarget.Transform.Position : currentTargetVec, ShortOfTarget);
        }

        var arrived = Vector3.Distance(Transform.Position, currentTargetVec) < attackDistance;
        if (arrived && currentTarget.IsAlive() && currentTarget.CompareTag("Player") && CheckCollisionsBetweenPlayer())
        {
            // Walled off from the player: the nearest structure in the way instead.
            if (!FindNewTarget(StructureSearchRange, true, false) || !currentTarget.IsAlive())
            {
                Standing();
                return EAIActions.idle;
            }

            Moving();
            return GoForStructure();
        }

        if (arrived || walker.RemainingDistance == 0f)
        {
            Standing();
            return EAIActions.idle;
        }

        return EAIActions.walk;
    }

    private EAIActions GoForStructure()
    {
        if (agent.IsAlive())
        {
            agent.Speed = ChaseSpeed;
            if (agent.IsActiveAndEnabled)
            {
                GoFor(currentTarget!.Transform.Position, ShortOfRoamPoint);
            }
        }

        return EAIActions.walk;
    }

    /// <summary>False without a target, for a dead one (which is dropped), for one out of sight and for one out
    /// of reach.</summary>
    public bool CanAttackTarget()
    {
        if (!currentTarget.IsAlive())
        {
            return false;
        }

        if (TargetIsDead(currentTarget))
        {
            currentTarget = null;
            return false;
        }

        return !CheckCollisionsBetweenTarget() && Vector3.Distance(Transform.Position, currentTarget.Transform.Position) < attackDistance;
    }

    public override EAIActions ActionAttack()
    {
        if (isDead)
        {
            return EAIActions.death;
        }

        if (isStaggered)
        {
            return EAIActions.stagger;
        }

        SetShown(stunStatusObject, false);
        if (isAttacking)
        {
            return EAIActions.attack;
        }

        if (!CanAttackTarget())
        {
            return EAIActions.idle;
        }

        isAttacking = true;
        if (agent.IsAlive())
        {
            agent.IsStopped = true;
        }

        animController?.SetTrigger("Attack");
        animController?.SetBool("IsMoving", false);
        animController?.SetFloat("MoveSpeed", 0f);
        TurnTo(AimPoint(currentTarget!));
        StartRoutine(SendDamage(attackDamage));
        return EAIActions.idle;
    }

    public override EAIActions ActionStagger()
    {
        if (actionTimer < 0f)
        {
            isStaggered = false;
            SetShown(stunStatusObject, false);
            return EAIActions.idle;
        }

        actionTimer -= aiTickRate;
        return EAIActions.stagger;
    }

    /// <summary>Eats as long as its eating time; the item itself stays.</summary>
    public override EAIActions ActionEat()
    {
        eatTimer += 100f * Time.DeltaTime;
        if (eatTimer <= eatTime)
        {
            return EAIActions.eat;
        }

        eatTimer = 0f;
        animController?.SetBool("Eat", false);
        currentTarget = null;
        currentTargetVec = Transform.Position;
        return EAIActions.idle;
    }

    /// <summary>Counts the corpse's steps; at the last one a corpse marked destroyed sinks, any other is hidden.</summary>
    public override EAIActions ActionDeath()
    {
        if (parameters.health > 0f)
        {
            return EAIActions.idle;
        }

        if (--ticksToAutoDestroyDone == 0)
        {
            ticksToAutoDestroyDone = -1;
            if (parameters.destroyNeeded)
            {
                StartRoutine(SinkCorpse(SinkWaitSeconds));
            }
            else
            {
                HideBody();
            }
        }

        return EAIActions.death;
    }

    /// <summary>The agent walks on, the animation shows it.</summary>
    protected void Moving()
    {
        if (agent.IsAlive())
        {
            agent.IsStopped = false;
        }

        animController?.SetBool("IsMoving", true);
        animController?.SetFloat("MoveSpeed", 0.5f);
    }

    /// <summary>The agent halts, the animation stands.</summary>
    protected void Standing()
    {
        if (agent.IsAlive())
        {
            agent.IsStopped = true;
        }

        animController?.SetBool("IsMoving", false);
        animController?.SetFloat("MoveSpeed", 0f);
    }

    /// <summary>Walks at the chase speed to <paramref name="shortBy"/> short of the point.</summary>
    protected void GoFor(Vector3 point, float shortBy)
    {
        if (!agent.IsAlive())
        {
            return;
        }

        agent.Speed = ChaseSpeed;
        var to = point - Transform.Position;
        targetVector = to.LengthSquared() > 0f ? Vector3.Normalize(to) : Vector3.Zero;
        agent.SetDestination(point - shortBy * targetVector);
    }

    /// <summary>Turns about the vertical only.</summary>
    protected void TurnTo(Vector3 point)
    {
        var p = Transform.Position;
        if (new Vector2(point.X - p.X, point.Z - p.Z).LengthSquared() > 1e-8f)
        {
            Transform.LookAt(new Vector3(point.X, p.Y, point.Z));
        }
    }
}
