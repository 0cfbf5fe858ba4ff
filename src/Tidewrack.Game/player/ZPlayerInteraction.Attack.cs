using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Player;

/// <summary>The attacks: a melee swing, a crouching backstab or a gun shot by the weapon family in hand.</summary>
public partial class ZPlayerInteraction
{
    /// <summary>The one item whose swing also breaks placed structures.</summary>
    public const int StructureBreakerItemId = 211;

    /// <summary>The player's line for a broken tool or an empty gun.</summary>
    public const int CannotAttackTextId = 15;

    public const float SwingRadius = 0.75f;
    public const float BackstabRadius = 0.5f;
    public const float SwingReach = 2f;
    public const float SwingSeconds = 0.5f;
    public const float BackstabSeconds = 1f;
    public const float EmptyHandFightDamage = 8f;
    public const float EmptyHandGatherDamage = 10f;
    public const float BackstabDamage = 10f;
    public const float UnseenBackstabFactor = 4f;
    public const float StructureDamageFactor = 5f;
    public const float WearPerHit = 10f;
    public const float HitNoise = 15f;
    public const float ShotNoise = 100f;
    public const float NoGunShotDamage = 15f;
    public const int ShotgunPellets = 4;
    public const float ShotgunSpread = 15f;

    /// <summary>A wall this close in front of the player does not stand between him and a target.</summary>
    public const float WallTestStart = 1.5f;

    private static readonly WaitSeconds SwingWait = new(SwingSeconds);
    private static readonly WaitSeconds BackstabWait = new(BackstabSeconds);

    /// <summary>The charge of the attack now running, fixed when it starts: only a melee swing of a weapon
    /// released from the stick after the arrow grew has one.</summary>
    private float attackCharge;

    /// <summary>The arrow is growing in this hold of the stick, so its size is a charge.</summary>
    private bool chargeArmed;

    [NotCopied] private SoundInstance? itemSoundInstance;
    [NotCopied] private SoundInstance? itemSound2Instance;

    public static bool IsGun(ZPlayerWeaponType type) =>
        type is ZPlayerWeaponType.gunsimple or ZPlayerWeaponType.gunauto or ZPlayerWeaponType.gunshotgun;

    /// <summary>Starts the attack of the weapon family in hand, unless one is running.</summary>
    public void ExecuteAttack()
    {
        if (!c_inventory.IsAlive() || currentWeaponType > ZPlayerWeaponType.gunshotgun || attackLock)
        {
            return;
        }

        attackCharge = chargeArmed && AttackArrowObject.IsAlive() ? AttackArrowObject.growCurrent : 0f;
        chargeArmed = false;
        switch (currentWeaponType)
        {
            case ZPlayerWeaponType.gunsimple:
            case ZPlayerWeaponType.gunshotgun:
                StartRoutine(ExecuteAttackProjectile(0.2f, 0.5f));
                break;
            case ZPlayerWeaponType.gunauto:
                StartRoutine(ExecuteAttackProjectile(0.05f, 0.01f));
                break;
            default:
                StartRoutine(movementType == CPlayerMovementType.croach ? ExecuteAttackMeleeBackstab() : ExecuteAttackMelee());
                break;
        }
    }

    /// <summary>A quick attack forgets any charge.</summary>
    private void ForgetCharge()
    {
        chargeArmed = false;
        if (AttackArrowObject.IsAlive())
        {
            AttackArrowObject.growCurrent = 0f;
        }
    }

    /// <summary>Shows the arrow while the stick is held; it charges only for a melee weapon, otherwise it
    /// stands at full size at once.</summary>
    private void ShowChargeArrow()
    {
        if (!AttackArrowObject.IsAlive())
        {
            chargeArmed = false;
            return;
        }

        if (AttackArrowObject.GameObject.ActiveSelf)
        {
            return;
        }

        var item = c_inventory.IsAlive() ? c_inventory.GetItemFromHands() : null;
        AttackArrowObject.growImmidiate = IsGun(currentWeaponType) || item == null || item.itemType != EBIItemType.Weapon;
        chargeArmed = !AttackArrowObject.growImmidiate;
        ShowArrow(true);
    }

    private void ShowArrow(bool show)
    {
        if (AttackArrowObject.IsAlive() && AttackArrowObject.GameObject.ActiveSelf != show)
        {
            AttackArrowObject.GameObject.SetActive(show);
        }
    }

    /// <summary>Before a quick swing the model turns to the nearest living creature, else the nearest resource.</summary>
    public void LookAtAnythingAroundToAttack()
    {
        var body = Transform.Position;
        var target = Nearest(Physics.OverlapSphere(body, 3f * attackRadius, attackLayerMask), body, IsLivingCreature);
        target ??= Nearest(Physics.OverlapSphere(body, 2f * attackRadius, gatherLayerMask), body, IsStandingResource);
        if (target.IsAlive())
        {
            FaceAtModelHeight(target.Transform.Position);
        }
    }

    private static bool IsLivingCreature(GameObject go) =>
        (go.CompareTag("AgressiveNPC") || go.CompareTag("NPC")) && go.GetComponent<CAIBase>() is { } ai && ai.parameters.health > 0f;

    private static bool IsStandingResource(GameObject go) =>
        go.GetComponent<CGatherableObject>() is { } resource && resource.parameters.health > 0f;

    /// <summary>The nearest qualifying object to <paramref name="from"/>; the first of equals stays.</summary>
    private static GameObject? Nearest(Collider[] colliders, Vector3 from, Func<GameObject, bool> qualifies, float best = 1000f)
    {
        GameObject? nearest = null;
        foreach (var collider in colliders)
        {
            var go = collider.GameObject;
            var distance = Vector3.Distance(go.Transform.Position, from);
            if (distance < best && qualifies(go))
            {
                best = distance;
                nearest = go;
            }
        }

        return nearest;
    }

    /// <summary>Whether a building stands between the player and <paramref name="enemy"/>; a wall hugging the
    /// player does not count.</summary>
    public bool CheckCollisionsBetweenPlayerAndEnemy(GameObject enemy)
    {
        var body = Transform.Position;
        var offset = enemy.Transform.Position - body;
        var distance = offset.Length();
        if (distance <= WallTestStart)
        {
            return false;
        }

        var d = offset / distance;
        return Physics.Raycast(body + WallTestStart * d, d, distance - WallTestStart, buildingLayerMask);
    }

    public void AnimateAttack(BIItem? item) => AnimateAttack(item, false);

    public void AnimateAttack(bool backstab) => AnimateAttack(null, backstab);

    /// <summary>The attack's animation; a melee swing's kind follows its charge, and a real weapon's swing
    /// shows its slash.</summary>
    public void AnimateAttack(BIItem? item, bool backstab)
    {
        var anim = animationController.IsAlive() ? animationController : null;
        switch (currentWeaponType)
        {
            case ZPlayerWeaponType.melee:
                anim?.SetTrigger("Attack");
                if (backstab)
                {
                    anim?.SetInteger("AttackType", 4);
                    return;
                }

                AnimateSwing(anim, item != null && item.id != 0 && item.weaponType == ZPlayerWeaponType.melee && item.itemType == EBIItemType.Weapon);
                break;
            case ZPlayerWeaponType.gunsimple:
                anim?.SetTrigger("Shoot");
                anim?.SetInteger("AttackType", 0);
                break;
            case ZPlayerWeaponType.gunauto:
                anim?.SetTrigger("Shoot");
                anim?.SetInteger("AttackType", 1);
                break;
            case ZPlayerWeaponType.gunshotgun:
                anim?.SetTrigger("Shoot");
                anim?.SetInteger("AttackType", 2);
                break;
        }
    }

    private void AnimateSwing(Animator? anim, bool realWeapon)
    {
        var arrow = AttackArrowObject.IsAlive() ? AttackArrowObject : null;
        var (from, to) = arrow != null ? (arrow.growScaleFrom, arrow.growScaleTo) : (0f, float.PositiveInfinity);
        var c = attackCharge;
        if (c < to && c >= (to - from) * 0.5f)
        {
            anim?.SetInteger("AttackType", 3);
        }
        else if (c >= to)
        {
            eventFullMeleeAttackStarted.Invoke();
            anim?.SetInteger("AttackType", 5);
            if (realWeapon && particleSystemSlash02.IsAlive())
            {
                particleSystemSlash02.Play();
            }
        }
        else
        {
            anim?.SetInteger("AttackType", 1);
            if (realWeapon && particleSystemSlash01.IsAlive())
            {
                particleSystemSlash01.Stop();
                particleSystemSlash01.Play();
            }
        }
    }

    /// <summary>A tool used up is refused; anything else swings and strikes half a second later.</summary>
    public IEnumerator ExecuteAttackMelee()
    {
        var item = c_inventory.IsAlive() ? c_inventory.GetItemFromHands() : null;
        if (item == null)
        {
            yield break;
        }

        if (IsBroken(item))
        {
            Refuse(item);
            yield break;
        }

        attackLock = true;
        AnimateAttack(item, false);
        yield return SwingWait;
        attackLock = false;
        StrikeMelee(item);
    }

    /// <summary>The swing's blow: every attackable thing in the sphere ahead but the player and what stands
    /// behind a wall is hit; when no living one was, the nearest resource, and for the structure breaker the
    /// nearest structure. Returns whether a hit counted (and wore the item).</summary>
    public bool StrikeMelee(BIItem item)
    {
        attackRadius = SwingRadius * item.attackDistanceMultiplyer;
        var fight = item.damageFight;
        var gather = item.damageGathering;
        PlayItemSound(ref itemSoundInstance, item.SoundEvent_sound);
        if (fight == 0f)
        {
            fight = EmptyHandFightDamage;
        }

        if (gather == 0f)
        {
            gather = EmptyHandGatherDamage;
        }

        var c = attackCharge;
        attackRadius *= 1f + c;
        var centre = SwingCentre();
        var damage = Rounded(fight * (1f + c));
        var counted = false;
        foreach (var collider in Physics.OverlapSphere(centre, attackRadius, attackLayerMask))
        {
            var target = collider.GameObject;
            if (IsPlayerSide(target) || CheckCollisionsBetweenPlayerAndEnemy(target))
            {
                continue;
            }

            target.SendMessage(CDamage.Message, new CDamage(damage, GameObject), SendMessageOptions.RequireReceiver);
            if (target.GetComponent<CWorldObjectBase>() is not { } hit || hit.parameters.health <= 0f)
            {
                continue;
            }

            counted = true;
            if (hit is CAIBase creature && item.weaponType == ZPlayerWeaponType.melee)
            {
                attackNoiseLevel = HitNoise;
                creature.PlayImpactSoundSharp();
            }
        }

        counted = counted || GatherNearest(item, gather, centre) || (item.id == StructureBreakerItemId && HitNearestStructure(fight, centre));
        if (counted)
        {
            Wear(item);
        }

        StartRoutine(DelayedNoise(2f));
        return counted;
    }

    /// <summary>The nearest standing resource near the swing takes the gathering damage directly: in full
    /// with the right tool (or any tool on one that needs an axe), a tenth otherwise.</summary>
    private bool GatherNearest(BIItem item, float gather, Vector3 centre)
    {
        var target = Nearest(Physics.OverlapSphere(centre, 2f * attackRadius, gatherLayerMask), Transform.Position, IsStandingResource, 999f);
        var resource = target.IsAlive() ? target.GetComponent<CGatherableObject>() : null;
        if (!resource.IsAlive())
        {
            return false;
        }

        var rightTool = item.id != 0 && (resource.toolNeeded == item.itemGatheringGroup || item.itemGatheringGroup == EBIItemGatheringGroup.Any);
        if (rightTool)
        {
            resource.PlayImpactSound();
        }
        else
        {
            resource.PlayWrongImpactSound();
        }

        var full = rightTool || (item.id != 0 && resource.toolNeeded == EBIItemGatheringGroup.Axe);
        resource.TakeDamage(new CDamage(Rounded(full ? gather : gather / 10f)));
        attackNoiseLevel = HitNoise;
        return true;
    }

    /// <summary>The structure whose attack point is nearest to the player takes five times the fight damage.</summary>
    private bool HitNearestStructure(float fight, Vector3 centre)
    {
        GameObject? nearest = null;
        var best = 9999f;
        var body = Transform.Position;
        foreach (var collider in Physics.OverlapSphere(centre, 2f * attackRadius, buildingLayerMask))
        {
            var go = collider.GameObject;
            if (!go.CompareTag(CPlayerInventory.BuildableItemTag))
            {
                continue;
            }

            var structure = go.GetComponent<CWorldObjectBase>();
            var point = structure.IsAlive() ? structure.AttackPointWorld : go.Transform.Position;
            var distance = Vector3.Distance(point, body);
            if (distance < best)
            {
                best = distance;
                nearest = go;
            }
        }

        if (!nearest.IsAlive())
        {
            return false;
        }

        nearest.SendMessage(CDamage.Message, new CDamage(Rounded(fight * StructureDamageFactor), GameObject), SendMessageOptions.RequireReceiver);
        attackNoiseLevel = HitNoise;
        return true;
    }

    /// <summary>The crouching strike: four times as hard on a creature that has not noticed the player,
    /// whatever stands between; a tool used up is refused as the swing refuses it.</summary>
    public IEnumerator ExecuteAttackMeleeBackstab()
    {
        attackLock = true;
        var item = (c_inventory.IsAlive() ? c_inventory.GetItemFromHands() : null) ?? new BIItem();
        if (IsBroken(item))
        {
            Refuse(item);
            yield break;
        }

        attackRadius = BackstabRadius * item.attackDistanceMultiplyer;
        var fight = item.damageFight;
        PlayItemSound(ref itemSoundInstance, item.SoundEvent_sound);
        if (fight == 0f)
        {
            fight = BackstabDamage;
        }

        var c = attackCharge;
        attackRadius *= 1f + c;
        var unseen = true;
        foreach (var collider in Physics.OverlapSphere(SwingCentre(), attackRadius, attackLayerMask))
        {
            var creature = collider.GameObject.GetComponent<CAIBase>();
            if (creature.IsAlive() && creature.isAlarmed && !CheckCollisionsBetweenPlayerAndEnemy(collider.GameObject))
            {
                unseen = false;
            }
        }

        AnimateAttack(null, unseen);
        yield return BackstabWait;
        attackLock = false;
        if (unseen)
        {
            fight *= UnseenBackstabFactor;
        }

        var damage = Rounded(fight * (1f + c));
        var counted = false;
        foreach (var collider in Physics.OverlapSphere(SwingCentre(), attackRadius, attackLayerMask))
        {
            var target = collider.GameObject;
            if (IsPlayerSide(target))
            {
                continue;
            }

            target.SendMessage(CDamage.Message, new CDamage(damage, GameObject), SendMessageOptions.RequireReceiver);
            counted = true;
            if (target.GetComponent<CAIBase>() is { } creature && item.weaponType == ZPlayerWeaponType.melee)
            {
                attackNoiseLevel = HitNoise;
                creature.PlayImpactSoundSharp();
            }
        }

        if (counted)
        {
            Wear(item);
        }

        StartRoutine(DelayedNoise(2f));
    }

    /// <summary>A shot: the animation, then the bullet (four pellets from a shotgun); every shot spends ten of
    /// the gun's durability, its ammunition. An empty gun animates and is refused.</summary>
    public IEnumerator ExecuteAttackProjectile(float attacktime, float waitimer)
    {
        var item = c_inventory.IsAlive() ? c_inventory.GetItemFromHands() : null;
        if (item == null)
        {
            yield break;
        }

        var hasAmmunition = item.durabilityCurrent > 0f;
        attackLock = true;
        yield return new WaitSeconds(attacktime);
        AnimateAttack(null, false);
        yield return new WaitSeconds(attacktime);
        if (!hasAmmunition)
        {
            Refuse(item);
            yield break;
        }

        Fire(item);
        attackNoiseLevel = ShotNoise;
        item.durabilityCurrent = MathF.Max(0f, item.durabilityCurrent - WearPerHit);
        RedrawQuickbar();
        StartRoutine(DelayedNoise(5f));

        var speed = item.attackSpeed > 0f ? item.attackSpeed : 1f;
        var reload = waitimer / speed;
        var reloading = reload > waitimer;
        if (reloading)
        {
            animationController?.SetBool("Reloading", true);
        }

        yield return new WaitSeconds(reload);
        animationController?.SetBool("Reloading", false);
        attackLock = false;
    }

    private void Fire(BIItem item)
    {
        var gun = HeldGun();
        var muzzle = gun?.bulletPosition;
        if (gun != null)
        {
            gun.Shoot();
        }

        // Without a gun model in the hand the shot leaves at swing height just ahead of the body.
        var shotPosition = muzzle != null && muzzle.GameObject.IsAlive()
            ? muzzle.Position
            : Transform.Position + attackHeight + ModelForward;
        PlayItemSound(ref itemSoundInstance, item.SoundEvent_sound);
        var damage = item.id == 0 ? NoGunShotDamage : item.damageFight;
        var forward = ModelForward;
        if (currentWeaponType == ZPlayerWeaponType.gunshotgun)
        {
            for (var i = 0; i < ShotgunPellets; i++)
            {
                var direction = forward + AddNoiseOnAngle(-ShotgunSpread, ShotgunSpread);
                Launch(shotPosition, direction, 25f, damage);
            }
        }
        else
        {
            Launch(shotPosition, forward, currentWeaponType == ZPlayerWeaponType.gunauto ? 25f : 20f, damage);
        }
    }

    private void Launch(Vector3 at, Vector3 direction, float speed, float damage)
    {
        if (!defaultProjectile.IsAlive())
        {
            return;
        }

        var bullet = GameObject.Instantiate(defaultProjectile, at, Quat.LookRotation(direction));
        var projectile = bullet.GetComponent<CProjectile>();
        if (!projectile.IsAlive())
        {
            return;
        }

        projectile.speed = speed;
        projectile.damage = damage;
        projectile.direction = direction.Normalized();
        projectile.damageSender = GameObject;
    }

    /// <summary>The gun model on the hand, when the hand holds one.</summary>
    private CGun? HeldGun()
    {
        var hand = c_inventory.IsAlive() ? c_inventory.RHand : null;
        if (!hand.IsAlive() || hand.Transform.ChildCount == 0)
        {
            return null;
        }

        var gun = hand.Transform.GetChild(0).GameObject.GetComponent<CGun>();
        return gun.IsAlive() ? gun : null;
    }

    /// <summary>A sideways and vertical spread in world axes, each angle drawn between the bounds (degrees).</summary>
    public Vector3 AddNoiseOnAngle(float min, float max)
    {
        var a = Rand.Range(min, max) * MathX.Deg2Rad;
        var b = Rand.Range(min, max) * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(a), MathF.Sin(b), 0f);
    }

    private Vector3 ModelForward => graphicModel.IsAlive() ? graphicModel.Transform.Forward : Transform.Forward;

    private Vector3 SwingCentre() => Transform.Position + attackHeight + SwingReach * ModelForward;

    /// <summary>The player's own body never takes his blows, tagged or (under the cloak) not.</summary>
    private bool IsPlayerSide(GameObject target) => target.CompareTag("Player") || target == GameObject;

    private static bool IsBroken(BIItem item) => item.durabilityCurrent <= 0f && item.durability > 0f && item.id >= 1;

    private static float Rounded(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>"I can't": the player's line, the item's second sound, and the attack lock let go.</summary>
    private void Refuse(BIItem item)
    {
        var hub = gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;
        if (hub != null && hub.speechPlayer.IsAlive() && hub.translations.IsAlive())
        {
            hub.speechPlayer.ShowText(hub.translations.GetTranslationNameFor(CannotAttackTextId), false);
        }

        attackLock = false;
        PlayItemSound(ref itemSound2Instance, item.SoundEvent_sound2);
    }

    /// <summary>A counted hit wears the item; a tool that breaks sounds, and leaves the hand.</summary>
    private void Wear(BIItem item)
    {
        item.durabilityCurrent -= WearPerHit;
        if (item.durabilityCurrent <= 0f && item.id >= 1 && item.durability > 0f)
        {
            SoundEventInstance_env_break_item?.Start();
            item.durabilityCurrent = 0f;
            var grid = QuickbarGrid;
            if (grid != null)
            {
                grid.currentSelection = -1;
                grid.currentSelectionAlt = -1;
            }
        }

        RedrawQuickbar();
    }

    private BIUIItemContainer? QuickbarGrid
    {
        get
        {
            var bar = c_inventory.IsAlive() ? c_inventory.inventoryQuickbar : null;
            return bar.IsAlive() && bar.uiContainer.IsAlive() ? bar.uiContainer : null;
        }
    }

    private void RedrawQuickbar()
    {
        var bar = c_inventory.IsAlive() ? c_inventory.inventoryQuickbar : null;
        if (!bar.IsAlive())
        {
            return;
        }

        bar.UpdateUI();
        var grid = QuickbarGrid;
        if (grid != null)
        {
            c_inventory!.SelectionChanged(grid);
        }
    }

    /// <summary>An item's own sound, from the player; one instance per slot, made again when the path changes.</summary>
    private void PlayItemSound(ref SoundInstance? slot, string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        var sound = SoundInstanceRegistry.CreateOnce(ref slot, path);
        if (sound != null && sound.IsValid())
        {
            sound.Set3DAttributes(Transform.Position);
            sound.Start();
        }
    }
}
