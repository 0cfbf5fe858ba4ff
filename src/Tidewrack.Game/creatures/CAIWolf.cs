using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>The island's wild wolf: the zombie's senses and states with its own numbers. It notices a player who
/// comes nearer than his noise, hunts other characters without looking, never counts for the quests or the
/// statistics, and every death pays the player its experience.</summary>
public class CAIWolf : CAIHunter
{
    /// <summary>How short of a target found from idle, a roaming point or a structure the wolf stops.</summary>
    public const float ShortOfPrey = 2.5f;

    public const float LootHeight = 1f;

    private static readonly WaitSeconds BiteWindUp = new(0.4f);
    private static readonly WaitSeconds BiteBlow = new(0.1f);

    /// <summary>Each variation's own texture, taken at creation, so a pooled wolf shown with another keeps its look.</summary>
    [NotCopied]
    private Texture2D?[]? variationTextures;

    /// <summary>The shown body variation carries the texture.</summary>
    protected override GameObject? SkinModel =>
        parameters.intVarible01 >= 0 && parameters.intVarible01 < graphicModelVariations.Count ? graphicModelVariations[parameters.intVarible01] : null;

    protected override float ShortOfFoundTarget => ShortOfPrey;

    protected override bool FoundTargetNeedsMesh => false;

    protected override float ShortOfRoamPoint => ShortOfPrey;

    protected override bool SearchesWhileWalking => false;

    public override void InitAwake()
    {
        base.InitAwake();
        KeepVariationInRange();
        variationTextures = new Texture2D?[graphicModelVariations.Count];
        for (var i = 0; i < variationTextures.Length; i++)
        {
            variationTextures[i] = RendererOf(graphicModelVariations[i])?.Material.MainTexture;
        }

        modelTex = RendererOf(SkinModel)?.Material.MainTexture;
    }

    /// <summary>The wolf reads its texture from its variation: an index from a record that names none (the island
    /// rolls up to ten) shows the first.</summary>
    private void KeepVariationInRange()
    {
        if (parameters.intVarible01 < 0 || parameters.intVarible01 >= graphicModelVariations.Count)
        {
            parameters.intVarible01 = 0;
        }
    }

    protected override void ShowVariation()
    {
        KeepVariationInRange();
        base.ShowVariation();
    }

    /// <summary>The variation shown now gets its own texture back.</summary>
    protected override void RestoreSkin()
    {
        var index = parameters.intVarible01;
        if (variationTextures != null && index >= 0 && index < variationTextures.Length)
        {
            modelTex = variationTextures[index];
        }

        SetTexture(SkinModel, modelTex);
    }

    /// <summary>The agent comes on only where the mesh is.</summary>
    protected override void EnableOnNavMesh() => PlaceOnNavMesh();

    /// <summary>An armed wolf starts alarmed without raising the threat meter.</summary>
    protected override void AlarmWhenArmed() => isAlarmed = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        ticksToAutoDestroyDone = ticksToAutoDestroy;
    }

    /// <summary>Off the mesh the wolf just waits.</summary>
    protected override bool StaysIdleOffMesh() => true;

    protected override bool TargetIsDead(GameObject target) => target.GetComponent<CAIBase>() is { parameters.health: <= 0f };

    protected override bool RaisesThreat(CAIBase creature) => true;

    protected override void StartRoaming()
    {
        if (!isAlarmed)
        {
            StartHere(SoundEventInstance_Zombie_Roam);
        }
    }

    /// <summary>True whenever the wolf ends the search with a live target, changed or not.</summary>
    public override bool FindNewTarget(float range, bool onlyBuildings, bool anyTarget)
    {
        var before = currentTarget;
        Physics.OverlapSphere(Transform.Position, range, Around, buildingLayerMask);
        var o = DayFactor;
        var chosen = false;
        var chosenDistance = 0f;
        for (var i = 0; i < Around.Count; i++)
        {
            var go = Around[i].GameObject;
            if (go == GameObject)
            {
                continue;
            }

            if (onlyBuildings && go.CompareTag("BuildableItem"))
            {
                var distance = Vector3.Distance(Transform.Position, go.Transform.Position);
                if (go != before && (!chosen || distance < chosenDistance))
                {
                    currentTarget = go;
                    chosen = true;
                    chosenDistance = distance;
                }

                continue;
            }

            if (!onlyBuildings && go.CompareTag("Player"))
            {
                if (NoticePlayer(go, o))
                {
                    return true;
                }

                continue;
            }

            if (TakePrey(go))
            {
                return true;
            }
        }

        if (anyTarget && !onlyBuildings && PickAnything(null))
        {
            return true;
        }

        return currentTarget.IsAlive() && currentTarget.ActiveInHierarchy;
    }

    /// <summary>An alarmed wolf takes the player at once; otherwise the first of its five tests that holds.</summary>
    private bool NoticePlayer(GameObject go, float o)
    {
        if (isAlarmed)
        {
            currentTarget = go;
            return true;
        }

        var noise = PlayerNoise;
        var distance = DistanceToPlayer();
        var instant = distance < noise;
        if (!instant
            && !(!CheckCollisionsBetweenPlayer() && noise > 3f * o && PlayerSpeed <= 5f && CheckIfObjectIsInViewCone(false, go))
            && !(!CheckCollisionsBetweenPlayer() && noise > 5f * o && CheckIfObjectIsInViewCone(true, go))
            && !(noise > 20f * o)
            && !(distance < 1.5f))
        {
            return false;
        }

        StartHere(SoundEventInstance_Zombie_Roam);
        Alarm();
        currentTarget = go;
        if (!instant)
        {
            _looseAfterChecksCount = looseAfterChecksCount;
        }

        return true;
    }

    /// <summary>A living character other than a wolf, found by its tag alone.</summary>
    private bool TakePrey(GameObject go)
    {
        var wanted = go.CompareTag("NPC") || (go.CompareTag("AgressiveNPC") && (isAlarmed || CheckIfObjectIsInViewCone(true, go)));
        if (!wanted || go.GetComponent<CAIWolf>() != null || go.GetComponent<CAIBase>() is not { parameters.health: > 0f })
        {
            return false;
        }

        currentTarget = go;
        _looseAfterChecksCount = looseAfterChecksCount;
        StartHere(SoundEventInstance_Zombie_Roam);
        return true;
    }

    public override IEnumerator SendDamage(float damage)
    {
        isAttacking = true;
        yield return BiteWindUp;
        if (isDead)
        {
            isAttacking = false;
            yield break;
        }

        StartHere(SoundEventInstance_Zombie_Attack);
        yield return BiteBlow;
        if (currentTarget.IsAlive() && !isStaggered && Vector3.Distance(Transform.Position, currentTarget.Transform.Position) < attackDistance)
        {
            HitTarget(damage);
        }

        isAttacking = false;
    }

    /// <summary>The "TakeDamage" message. Every hit sounds; a heavy one always staggers; whoever kills it, the
    /// player gets its experience.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (isDead)
        {
            return;
        }

        PlaySound(SoundEventInstance_Zombie_TakeDamage);
        parameters.health -= damage.damage;
        var byPlayer = IsFromPlayer(damage);
        if (byPlayer)
        {
            ShowHealthBar(DisplayName);
        }

        ShowDamage(damage.damage, Transform, floatingTextShift, floatingTextColorHealth);
        var sender = damage.sender;
        var aggressive = sender.IsAlive() && sender.CompareTag("AgressiveNPC");
        var npc = sender.IsAlive() && sender.CompareTag("NPC");
        if (byPlayer || npc || aggressive)
        {
            if (byPlayer || npc)
            {
                Alarm();
            }
            else
            {
                isAlarmed = true;
            }

            if (!aggressive || currentAction != EAIActions.attack)
            {
                currentTarget = sender;
                currentTargetVec = sender!.Transform.Position;
            }
        }

        StartRoutine(DamageColorBlink());
        if (CheckHealth())
        {
            if (damage.damage >= aiStaggerStartsAt)
            {
                animController?.SetTrigger("Stagger");
                actionTimer = damage.damage / 70f;
                Standing();
                isStaggered = true;
                SetShown(stunStatusObject, true);
            }

            AlertEveryoneAround();
            if (damage.damage >= aiBloodStartsAt)
            {
                Bleed();
            }

            return;
        }

        GrantKillExperience(floatingTextShift);
        StandDown();
        parameters.destroyNeeded = true;
        SetShown(fakeShadow, false);
        DropLoot();
    }

    /// <summary>Each row on its own roll, dropped a little above the wolf.</summary>
    public void DropLoot()
    {
        foreach (var row in lootTable)
        {
            if (!(Rand.Range(0f, 100f) < row.dropChance))
            {
                continue;
            }

            var at = Transform.Position + new Vector3(Rand.Range(-0.5f, 0.5f), LootHeight, Rand.Range(-0.5f, 0.5f));
            if (DropRow(row, at).IsAlive())
            {
                Log.Info("Drop: " + row.item!.name);
            }
        }
    }
}
