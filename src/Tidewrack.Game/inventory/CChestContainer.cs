using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Inventory;

/// <summary>The world container and base of the loot bag and the item-holding stations. Its slots live in its
/// record: every enable reads them back (after a short random delay), every disable writes them. It rolls its
/// loot once per record, may be locked, hands itself to the player as his one nearest container, and shakes,
/// sparks and breaks when hit.</summary>
public class CChestContainer : CWorldObjectBase
{
    public const float MinEnableDelay = 0.4f;
    public const float MaxEnableDelay = 1f;
    public const float HandOverRetry = 0.1f;
    public const float ShakeSeconds = 0.2f;
    public const float ShakeStepSeconds = 0.02f;
    public const float ShakeReach = 0.1f;
    public const string PlayerWatchTag = "PlayerWatch";
    public const string NoContentMessage = "ITEM CONTENT NULL";
    public const string ColorProperty = "_Color";
    public const string XRayColorProperty = "_XRayColor";

    public bool isDestroyable;
    public bool isWorldItem;
    public List<GameObject?> selectionObjects = new();
    public Color selectedColor = Color.White;
    public Color unselectedColor = Color.White;
    public Vector3 shiftButtonsPos;
    public GameObject? player;
    public CPlayerInventory? playerinventory;
    public BITemContainer? itemContainer;
    public bool locked;
    public CLokerParameters lockParameters = new();
    public bool inTrigger;
    public bool hasRandomLootSpawn;
    public List<CAILootTable> lootTable = new();
    public GameObject? objectForShake;
    public Vector3 savedPos;
    public float shakeTimer;
    public string SoundEvent_take_Damage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_take_Damage;
    public string SoundEvent_destroyed = "";
    [NotCopied] public SoundInstance? SoundEventInstance_destroyed;
    public Vector3 particlesSpawnPoint;
    public SceneEvent eventAfterEnable = new();
    public float currentCycleValue;
    public WaitSeconds waitCycle = new(0.01f);
    public bool showContainerProgressBar;

    private readonly WaitSeconds handOverWait = new(HandOverRetry);
    private readonly WaitSeconds shakeStep = new(ShakeStepSeconds);
    private bool created;

    // From an enable until its delayed reload the slots still hold whatever the object held before (a pooled
    // object lent to another record), so nothing of them may reach the record.
    private bool reloadPending;
    private bool shaking;

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    private CPlayerInventory? Inventory => playerinventory.IsAlive() ? playerinventory : Hub?.playerInventory;

    protected override void OnCreate()
    {
        locked = parameters.armed;
        var hub = Hub;
        player = hub?.playerObject;
        playerinventory = hub?.playerInventory;
        itemContainer = GetComponent<BITemContainer>() ?? itemContainer;
        created = true;
        AfterAwake();
        if (hasRandomLootSpawn)
        {
            PrepareLoot();
        }
    }

    /// <summary>Containers are not hidden by their record on enable; the loaders do that.</summary>
    protected override void OnEnable()
    {
        reloadPending = true;
        StartRoutine(DelayedEnable(Rand.Range(MinEnableDelay, MaxEnableDelay)));
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        EndShake();
        if (inTrigger)
        {
            ReleaseHandOver();
        }

        if (!reloadPending)
        {
            UpdateParametersContainer();
        }

        AfterOnDisable();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerWatchTag))
        {
            return;
        }

        inTrigger = true;
        Log.Info(Name + " Triggered");
        StartRoutine(WaitForOtherContainer(HandOverRetry));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerWatchTag))
        {
            ReleaseHandOver();
        }
    }

    /// <summary>One container at a time is the player's nearest; the others wait their turn while he stays.</summary>
    protected IEnumerator WaitForOtherContainer(float wait)
    {
        var pause = wait == HandOverRetry ? handOverWait : new WaitSeconds(wait);
        while (Inventory is { } held && held.nearestContainer.IsAlive())
        {
            yield return pause;
            if (!inTrigger)
            {
                yield break;
            }
        }

        var inventory = Inventory;
        if (!inTrigger || !inventory.IsAlive())
        {
            yield break;
        }

        var hub = Hub;
        if (locked)
        {
            ShowButton(hub?.pickLockReporterButton);
            if (inventory.locker.IsAlive())
            {
                inventory.locker.SetupLock(lockParameters);
            }
        }

        if (!locked)
        {
            ShowButton(hub?.openLockReporterButton);
        }

        inventory.nearestContainer = itemContainer;
        inventory.chestToOpenWithLocker = this;
        SelectGraphicObjects(true);
        yield return null;
    }

    private void ShowButton(CClickReporter? button)
    {
        if (button.IsAlive())
        {
            button.Transform.Position = Transform.Position + shiftButtonsPos;
            button.GameObject.SetActive(true);
        }
    }

    private static void HideButton(CClickReporter? button)
    {
        if (button.IsAlive())
        {
            button.GameObject.SetActive(false);
        }
    }

    private bool IsNearest() =>
        itemContainer.IsAlive() && Inventory is { } inventory && ReferenceEquals(inventory.nearestContainer, itemContainer);

    /// <summary>The player left: the nearest-container place is given up when this container holds it, and the
    /// highlight goes off.</summary>
    public void ReleaseHandOver()
    {
        inTrigger = false;
        if (IsNearest())
        {
            var inventory = Inventory!;
            inventory.nearestContainer = null;
            inventory.chestToOpenWithLocker = null;
            HideButton(Hub?.openLockReporterButton);
            HideButton(Hub?.pickLockReporterButton);
        }

        SelectGraphicObjects(false);
    }

    protected IEnumerator DelayedEnable(float delay)
    {
        yield return new WaitSeconds(delay);

        // A pooled object may come lit from its last place; a chest the player already stands at stays lit.
        SelectGraphicObjects(IsNearest());
        ReloadContent();
        reloadPending = false;
        if (hasRandomLootSpawn && !parameters.boolVarible02)
        {
            parameters.boolVarible02 = true;
            SpawnRandomLoot();
        }

        AfterEnable();
    }

    /// <summary>After the world object is awake: the hit and break sounds, once, at creation.</summary>
    public override void AfterAwake()
    {
        if (!created)
        {
            return;
        }

        OwnSound(ref SoundEventInstance_take_Damage, SoundEvent_take_Damage);
        OwnSound(ref SoundEventInstance_destroyed, SoundEvent_destroyed);
        AfterAwake2();
    }

    public virtual void AfterAwake2()
    {
    }

    public virtual void AfterEnable() => eventAfterEnable.Invoke();

    public virtual void AfterOnDisable()
    {
    }

    /// <summary>Each loot row gets its own item: a copy of the database's with the row's count. A row whose
    /// item the game lacks is logged and never drops.</summary>
    private void PrepareLoot()
    {
        var database = Hub?.objectsCollection;
        if (!database.IsAlive())
        {
            // A scene without items (a test or preview scene) is not bad data; the chest just stays empty.
            foreach (var row in lootTable)
            {
                row?.item = null;
            }

            Log.Warning($"{Name}: the scene has no item database; its loot is left out.");
            return;
        }

        foreach (var row in lootTable)
        {
            if (row == null)
            {
                continue;
            }

            var prototype = database.GetItemById(row.itemID);
            if (prototype == null)
            {
                row.item = null;
                Log.Error($"{Name}: loot row of item {row.itemID.ToString(CultureInfo.InvariantCulture)} is not in the item database; it never drops.");
                continue;
            }

            row.item = new BIItem(prototype) { count = row.count };
        }
    }

    /// <summary>One roll: each row drops when a draw from 0 to 100 is below its chance. What is put is a fresh
    /// copy of the row's item, so the row's own item keeps its count for the next record's roll.</summary>
    public void SpawnRandomLoot()
    {
        if (!itemContainer.IsAlive())
        {
            return;
        }

        foreach (var row in lootTable)
        {
            if (row?.item == null)
            {
                continue;
            }

            if (Rand.Range(0f, 100f) < row.dropChance)
            {
                itemContainer.PutItemIgnoreStorageBlock(new BIItem(row.item));
            }
        }
    }

    /// <summary>The slots become what the record's rows say: rows missing for the later slots leave them empty,
    /// rows beyond the slots are not read. The death loot bag (no reload) keeps its live slots.</summary>
    public void ReloadContent()
    {
        if (!itemContainer.IsAlive() || itemContainer.noReload)
        {
            return;
        }

        locked = parameters.armed;
        var rows = parameters.ItemsContentById;
        var defaults = itemContainer.DefaultContentIDs ??= [];
        for (var i = 0; i < defaults.Length; i++)
        {
            var slotRow = defaults[i] ??= new BIITemShort();
            var saved = rows != null && i < rows.Length ? rows[i] : null;
            if (saved != null)
            {
                slotRow.CopyFrom(saved);
            }
            else
            {
                slotRow.Zero();
            }
        }

        itemContainer.reloadItemsDefaultFromCollection();
    }

    /// <summary>The world copies the record after this, so a walk away or a save keeps the slots; while the
    /// delayed reload is still to come the record already holds the truth and is left alone.</summary>
    public override void WriteBackParameters()
    {
        if (!reloadPending)
        {
            UpdateParametersContainer();
        }
    }

    /// <summary>The record takes the lock state, the time stamp and the slots. Rows beyond the slots keep their
    /// values.</summary>
    public void UpdateParametersContainer()
    {
        if (!itemContainer.IsAlive() || itemContainer.Content == null)
        {
            itemContainer = GetComponent<BITemContainer>();
        }

        parameters.armed = locked;
        parameters.time = BITemContainer.WorldTime();
        var slots = itemContainer.IsAlive() ? itemContainer.Content : null;
        if (slots == null)
        {
            Log.Error(NoContentMessage);
            return;
        }

        var rows = parameters.ItemsContentById;
        if (rows == null || rows.Length < slots.Length)
        {
            rows = parameters.ItemsContentById = new BIITemShort[slots.Length];
        }

        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i] ??= new BIITemShort();
            if (i < slots.Length)
            {
                var slot = slots[i];
                row.id = slot.id;
                row.count = slot.count;
                row.durability = slot.durabilityCurrent;
                row.repairsDone = slot.repairsDone;
            }
        }
    }

    /// <summary>The highlight: the "_Color" and "_XRayColor" of each selection object's material, where the
    /// material has them.</summary>
    public void SelectGraphicObjects(bool select)
    {
        var colour = select ? selectedColor : unselectedColor;
        foreach (var go in selectionObjects)
        {
            var renderer = go.IsAlive() ? go.GetComponent<Renderer>() : null;
            if (renderer == null || renderer.Material == null)
            {
                continue;
            }

            Tint(renderer.Material, ColorProperty, colour);
            Tint(renderer.Material, XRayColorProperty, colour);
        }
    }

    private static void Tint(Material material, string property, Color colour)
    {
        if (material.HasColor(property))
        {
            material.SetColor(property, colour);
        }
    }

    /// <summary>A hit shakes the chest, sparks and sounds; the one that takes the last health breaks it:
    /// a world item drops its content and hides with its record marked destroyed, any other is destroyed with
    /// its content. A broken chest takes no more hits.</summary>
    public virtual void TakeDamage(CDamage damage)
    {
        if (parameters.health <= 0f)
        {
            return;
        }

        parameters.health -= damage.damage;
        if (!shaking)
        {
            StartRoutine(Shake(ShakeSeconds));
        }

        if (parameters.health <= 0f)
        {
            Break();
        }
        else
        {
            PlayParticles(Hub?.particlesImpact);
        }

        PlaySound(SoundEventInstance_take_Damage);
    }

    private void Break()
    {
        var hub = Hub;
        var world = hub?.world;
        var wasNearest = IsNearest();
        if (world.IsAlive())
        {
            world.UpdateNavigation();
        }

        if (isWorldItem)
        {
            parameters.destroyNeeded = true;
            DropContentToWorld();
            GameObject.SetActive(false);
            if (world.IsAlive())
            {
                world.UpdateNavigation();
            }
        }
        else
        {
            Destroy(GameObject);
        }

        PlaySound(SoundEventInstance_destroyed);
        PlayParticles(hub?.particlesDestroy);

        // Tested before the break: a world item has already given up its place while switching off.
        if (wasNearest && hub?.openLockReporterButton is { } open && open.IsAlive())
        {
            open.GameObject.SetActive(false);
            open.Transform.Position = Vector3.Zero;
        }
    }

    private void PlaySound(SoundInstance? sound)
    {
        if (sound != null && sound.IsValid())
        {
            sound.Set3DAttributes(Transform.Position);
            sound.Start();
        }
    }

    private void PlayParticles(ParticleEmitter? particles)
    {
        if (particles.IsAlive())
        {
            particles.Transform.Position = Transform.Position + particlesSpawnPoint;
            particles.Play();
        }
    }

    /// <summary>One shake at a time; it always ends with the visual back at its rest position.</summary>
    protected IEnumerator Shake(float time)
    {
        if (!objectForShake.IsAlive())
        {
            yield break;
        }

        shaking = true;
        var shaken = objectForShake.Transform;
        savedPos = shaken.Position;
        while (time > 0f)
        {
            time -= Time.DeltaTime;
            shaken.Position = savedPos + (Rand.InsideUnitSphere * ShakeReach);
            yield return shakeStep;
            shaken.Position = savedPos;
        }

        shaking = false;
    }

    private void EndShake()
    {
        if (shaking && objectForShake.IsAlive())
        {
            objectForShake.Transform.Position = savedPos;
        }

        shaking = false;
    }

    /// <summary>Every slot with a world model goes out as a pickable copy at the drop point; the slots keep
    /// their items.</summary>
    public void DropContentToWorld()
    {
        var at = Transform.Position + particlesSpawnPoint;
        foreach (var slot in itemContainer.IsAlive() ? itemContainer.Content ?? [] : [])
        {
            if (slot.count <= 0 || !slot.worldRepresentationPrefab.IsAlive())
            {
                continue;
            }

            if (CPickableItem.DropCopy(slot, slot.worldRepresentationPrefab, at) == null)
            {
                Log.Error($"{Name}: the world model '{slot.worldRepresentationPrefab.Name}' of item {slot.id.ToString(CultureInfo.InvariantCulture)} is no pickable; it was not dropped.");
            }
        }
    }

    /// <summary>The lock was picked: the open button replaces the pick-lock one. The record follows at the
    /// next write.</summary>
    public void UnlockChest()
    {
        locked = false;
        var hub = Hub;
        if (hub?.openLockReporterButton is { } open && open.IsAlive())
        {
            open.Transform.Position = Transform.Position + shiftButtonsPos;
        }

        HideButton(hub?.pickLockReporterButton);
        if (hub?.openLockReporterButton is { } shown && shown.IsAlive())
        {
            shown.GameObject.SetActive(true);
        }
    }

    /// <summary>The remaining share of the current cycle in percent; the progress bar shows the rest.</summary>
    public virtual float GetContainerProgressBarPercentValue() => 0f;
}
