using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Creatures;

/// <summary>The island's zombie. It hears the player by his noise, sees him in its view cones when nothing stands
/// between them (and, at night, no light is near him), turns on structures that wall him off, staggers under
/// heavy blows and alarms the creatures around when hit. A kill by the player counts for his statistics, the
/// quests and the analytics.</summary>
public class CAIZombie : CAIHunter
{
    public const float StaggerLockSeconds = 2f;
    public const float LootSpread = 1.5f;
    public const float LootHeight = 1.5f;

    public bool staggerDisabled;
    public Vector3 attackBuildingPos;

    private static readonly WaitSeconds SwingWindUp = new(0.5f);
    private static readonly WaitSeconds SwingBlow = new(0.2f);

    [NotCopied]
    private WaitSeconds? swingRecovery;

    /// <summary>The skin the record names carries the texture that blinks.</summary>
    protected override GameObject? SkinModel =>
        parameters.type >= 0 && parameters.type < graphicModels.Length ? graphicModels[parameters.type] : null;

    public override void InitAwake()
    {
        base.InitAwake();
        if (randomSkinOnAwake && graphicModels.Length > 0)
        {
            parameters.type = Rand.Range(0, graphicModels.Length);
        }

        ShowVariation();
    }

    protected override void OnStart() => onEnablePosition = Transform.Position;

    protected override void OnDisable()
    {
        base.OnDisable();

        // Its two-second lock ended with the routines.
        staggerDisabled = false;
    }

    /// <summary>Off the mesh near the player it asks the world for a rebuild and waits.</summary>
    protected override bool StaysIdleOffMesh()
    {
        if (DistanceToPlayer() >= RebuildNavigationRange)
        {
            return false;
        }

        var world = Hub?.world;
        if (world.IsAlive())
        {
            world.UpdateNavigation();
        }

        return true;
    }

    protected override bool TargetIsDead(GameObject target) =>
        target.GetComponent<CWorldObjectBase>() is { } wob && wob.parameters.health <= 0f;

    protected override bool RaisesThreat(CAIBase creature) => !creature.CompareTag("NPC");

    /// <summary>True only when the search ends with another target than it had.</summary>
    public override bool FindNewTarget(float range, bool onlyBuildings, bool anyTarget)
    {
        var before = currentTarget;
        Physics.OverlapSphere(Transform.Position, range, Around, buildingLayerMask);
        var o = DayFactor;
        var nearestStructure = 9999f;
        var chosenStructure = 0f;
        var chosen = false;
        for (var i = 0; i < Around.Count; i++)
        {
            var collider = Around[i];
            var go = collider.GameObject;
            if (onlyBuildings)
            {
                if (go.CompareTag("BuildableItem"))
                {
                    TryStructure(go, before, ref nearestStructure, ref chosenStructure, ref chosen);
                }
                else
                {
                    TryCharacter(go);
                }

                continue;
            }

            if (go.CompareTag("Player"))
            {
                if (NoticePlayer(go, o))
                {
                    if (go != before)
                    {
                        return true;
                    }
                }

                // Past the player: no structure farther than him is taken while there is a target.
                nearestStructure = 0f;
                continue;
            }

            if (go.CompareTag("BuildableItem"))
            {
                if (isAlarmed && CheckCollisionsBetweenPlayer())
                {
                    TryStructure(go, before, ref nearestStructure, ref chosenStructure, ref chosen);
                }

                continue;
            }

            TryCharacter(go);
        }

        if (currentTarget.IsAlive() && currentTarget != before)
        {
            return true;
        }

        if (anyTarget && !onlyBuildings && PickAnything(before))
        {
            return true;
        }

        return currentTarget.IsAlive() && currentTarget.ActiveInHierarchy && currentTarget != before;
    }

    /// <summary>The six ways the zombie notices the player, the first that holds; true when he is its target.</summary>
    private bool NoticePlayer(GameObject go, float o)
    {
        var night = o == 1f;
        var sight = !CheckCollisionsBetweenPlayer() && !(night && Cycle?.lightNearby == true);
        if (isAlarmed && sight)
        {
            currentTarget = go;
            return true;
        }

        var noise = PlayerNoise;
        var distance = DistanceToPlayer();
        var noticed = (sight && noise > 3f * o && PlayerSpeed >= 5f && CheckIfObjectIsInViewCone(false, go))
            || (sight && noise > 5f * o && CheckIfObjectIsInViewCone(true, go))
            || (noise >= 7f * o && distance < 20f / o)
            || noise > 14f * o
            || distance < 1.5f;
        if (!noticed)
        {
            return false;
        }

        Alarm();
        currentTarget = go;
        _looseAfterChecksCount = looseAfterChecksCount;
        if (Rand.Range(0, 10) >= 6)
        {
            StartHere(SoundEventInstance_Zombie_Roam);
        }

        return true;
    }

    /// <summary>A living character is taken while the zombie is alarmed or sees it in the wide cone.</summary>
    private void TryCharacter(GameObject go)
    {
        if (go.CompareTag("NPC") && go.GetComponent<CAIBase>() is { parameters.health: > 0f } && (isAlarmed || CheckIfObjectIsInViewCone(true, go)))
        {
            currentTarget = go;
            _looseAfterChecksCount = looseAfterChecksCount;
        }
    }

    /// <summary>A structure in reach is taken when it is the nearest living one met so far and the zombie was
    /// hunting the player.</summary>
    private void TryStructure(GameObject go, GameObject? before, ref float nearest, ref float chosenDistance, ref bool chosen)
    {
        var wob = go.GetComponent<CWorldObjectBase>();
        attackBuildingPos = wob.IsAlive() ? wob.AttackPointWorld : go.Transform.Position;
        var distance = Vector3.Distance(Transform.Position, attackBuildingPos);
        if (currentTarget.IsAlive() && distance >= nearest)
        {
            return;
        }

        nearest = distance;
        if (wob.IsAlive() && wob.parameters.health > 0f && (!chosen || distance < chosenDistance) && before.IsAlive() && before.CompareTag("Player"))
        {
            currentTarget = go;
            chosen = true;
            chosenDistance = Vector3.Distance(Transform.Position, go.Transform.Position);
        }
    }

    public override IEnumerator SendDamage(float damage)
    {
        isAttacking = true;
        yield return SwingWindUp;
        StartHere(SoundEventInstance_Zombie_Attack);
        yield return SwingBlow;
        if (currentTarget.IsAlive() && !isStaggered && parameters.health > 0f
            && Vector3.Distance(Transform.Position, currentTarget.Transform.Position) < attackDistance)
        {
            HitTarget(damage);
        }

        swingRecovery ??= new WaitSeconds(attackDelayTime);
        yield return swingRecovery;
        isAttacking = false;
    }

    /// <summary>The "TakeDamage" message.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (isDead)
        {
            return;
        }

        parameters.health -= damage.damage;
        var byPlayer = IsFromPlayer(damage);
        if (byPlayer && Hub?.enemyHealthBarShower.IsAlive() == true)
        {
            StartHere(SoundEventInstance_Zombie_TakeDamage);
            ShowHealthBar(DisplayName);
        }

        ShowDamage(damage.damage, Transform, floatingTextShift, floatingTextColorHealth);
        var sender = damage.sender;
        if (byPlayer || (sender.IsAlive() && sender.CompareTag("NPC")))
        {
            currentTarget = sender;
            currentTargetVec = sender!.Transform.Position;
            Alarm();
        }

        StartRoutine(DamageColorBlink());
        if (CheckHealth())
        {
            Stagger(damage.damage);
            AlertEveryoneAround();
            return;
        }

        if (byPlayer)
        {
            GrantKillExperience(floatingTextShift);
            if (AnalyticsReporter.Instance.IsAlive())
            {
                AnalyticsReporter.Instance.ZombieKilled();
            }

            var quests = Hub?.questDataBase;
            if (quests.IsAlive())
            {
                quests.InformKillZombie();
            }

            var stats = Hub?.playerStats;
            if (stats.IsAlive())
            {
                stats.parameters.killedZombies++;
            }
        }

        StandDown();
        isAlarmed = false;
        DropLoot();
        SetShown(fakeShadow, false);
    }

    /// <summary>Blood from a heavy hit; a heavier one staggers for a time that grows with the damage, and no
    /// other stagger comes for two seconds.</summary>
    private void Stagger(float damage)
    {
        if (damage >= aiBloodStartsAt)
        {
            Bleed();
        }

        if (damage < aiStaggerStartsAt || staggerDisabled)
        {
            return;
        }

        animController?.SetTrigger("Stagger");
        actionTimer = damage - aiStaggerStartsAt;
        isStaggered = true;
        SetShown(stunStatusObject, true);
        Standing();
        StartRoutine(StaggerDelay(StaggerLockSeconds));
        StartHere(SoundEventInstance_Zombie_TakeDamage);
    }

    public IEnumerator StaggerDelay(float delay)
    {
        staggerDisabled = true;
        yield return new WaitSeconds(delay);
        staggerDisabled = false;
    }

    /// <summary>Each row on its own roll; a drop is a pickable of the row's count near the corpse. Then the shop
    /// may add its bonus chest.</summary>
    public void DropLoot()
    {
        foreach (var row in lootTable)
        {
            if (!(Rand.Range(0f, 100f) < row.dropChance))
            {
                continue;
            }

            var spread = new Vector3(Rand.Range(-0.5f, 0.5f), 0f, Rand.Range(-0.5f, 0.5f));
            spread = spread.LengthSquared() > 0f ? Vector3.Normalize(spread) : spread;
            var drop = DropRow(row, Transform.Position + LootSpread * spread + new Vector3(0f, LootHeight, 0f));
            if (drop.IsAlive() && drop.GetComponent<CPickableItem>() is { } pickable)
            {
                pickable.itemId = row.itemID;
                pickable.itemCount = row.count;
                pickable.item = new BIItem(row.item!) { count = row.count };
            }
        }

        var shop = Hub?.crystallsShop;
        if (shop.IsAlive())
        {
            shop.TrySpawnChest();
        }
    }
}
