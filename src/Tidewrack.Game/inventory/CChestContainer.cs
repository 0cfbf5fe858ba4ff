using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;

namespace Tidewrack.Game.Inventory;

/// <summary>The world container and base of the item-holding stations. Here so far: the subclass contract
/// (virtual slots, record reload, delayed enable) and the hand-over that makes it the player's nearest
/// container; the chest panel, damage and loot come with the container's own work.</summary>
public class CChestContainer : CWorldObjectBase
{
    public const float MaxEnableDelay = 0.5f;
    public const float HandOverRetry = 0.1f;
    public const string PlayerWatchTag = "PlayerWatch";

    public BITemContainer? itemContainer;
    public float currentCycleValue;
    public bool showContainerProgressBar;
    public SceneEvent eventAfterEnable = new();
    public string SoundEvent_take_Damage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_take_Damage;
    public string SoundEvent_destroyed = "";
    [NotCopied] public SoundInstance? SoundEventInstance_destroyed;
    public bool locked;
    public CLokerParameters lockParameters = new();
    public Vector3 shiftButtonsPos;
    public bool inTrigger;

    private bool created;

    protected override void OnCreate()
    {
        itemContainer ??= GetComponent<BITemContainer>();
        created = true;
        AfterAwake();
    }

    /// <summary>Containers are not hidden by their record on enable; the loaders do that.</summary>
    protected override void OnEnable() => StartRoutine(DelayedEnable(Rand.Range(0f, MaxEnableDelay)));

    protected override void OnDisable()
    {
        ReleaseHandOver();
        UpdateParametersContainer();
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

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    /// <summary>One container at a time is the player's nearest; the others wait their turn while he stays.</summary>
    private IEnumerator WaitForOtherContainer(float wait)
    {
        var inventory = Hub?.playerInventory;
        if (!inventory.IsAlive())
        {
            yield break;
        }

        if (inventory.nearestContainer.IsAlive())
        {
            yield return new WaitSeconds(wait);
            if (inTrigger)
            {
                StartRoutine(WaitForOtherContainer(wait));
            }

            yield break;
        }

        if (!inTrigger)
        {
            yield break;
        }

        if (locked)
        {
            ShowButton(Hub!.pickLockReporterButton);
            if (inventory.locker.IsAlive())
            {
                inventory.locker.SetupLock(lockParameters);
            }
        }
        else
        {
            ShowButton(Hub!.openLockReporterButton);
        }

        inventory.nearestContainer = itemContainer;
        inventory.chestToOpenWithLocker = this;
    }

    private void ShowButton(CClickReporter? button)
    {
        if (button.IsAlive())
        {
            button.Transform.Position = Transform.Position + shiftButtonsPos;
            button.GameObject.SetActive(true);
        }
    }

    /// <summary>The player left or the container went away: give up the nearest-container place if held.</summary>
    public void ReleaseHandOver()
    {
        var wasInside = inTrigger;
        inTrigger = false;
        var hub = Hub;
        var inventory = hub?.playerInventory;
        if (!wasInside || !inventory.IsAlive() || !ReferenceEquals(inventory.nearestContainer, itemContainer))
        {
            return;
        }

        inventory.nearestContainer = null;
        inventory.chestToOpenWithLocker = null;
        foreach (var button in new[] { hub!.openLockReporterButton, hub.pickLockReporterButton })
        {
            if (button.IsAlive())
            {
                button.GameObject.SetActive(false);
            }
        }
    }

    protected IEnumerator DelayedEnable(float delay)
    {
        yield return new WaitSeconds(delay);
        ReloadContent();
        AfterEnable();
    }

    /// <summary>After the world object is awake: the sounds and the first scan for things around, once, at creation.</summary>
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

    public virtual void TakeDamage(CDamage damage)
    {
        parameters.health -= damage.damage;
        SoundEventInstance_take_Damage?.Start();
    }

    /// <summary>The remaining share of the current cycle in percent; the progress bar shows the rest.</summary>
    public virtual float GetContainerProgressBarPercentValue() => 0f;

    /// <summary>The slots take the record's stored items.</summary>
    public void ReloadContent()
    {
        if (!itemContainer.IsAlive() || parameters.ItemsContentById is not { Length: > 0 } rows)
        {
            return;
        }

        var database = CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;
        var slots = itemContainer.Content ?? [];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Clear();
            var row = i < rows.Length ? rows[i] : null;
            if (row == null || row.id == 0 || !database.IsAlive() || !database.FillItemParameters(row.id, slots[i]))
            {
                continue;
            }

            slots[i].count = row.count;
            slots[i].durabilityCurrent = row.durability;
            slots[i].repairsDone = row.repairsDone;
        }

        itemContainer.RefreshGrids();
    }

    /// <summary>The world copies the record after this, so a walk away or a save keeps the slots.</summary>
    public override void WriteBackParameters() => UpdateParametersContainer();

    /// <summary>The record takes the slots, so the next save keeps them.</summary>
    public void UpdateParametersContainer()
    {
        if (!itemContainer.IsAlive())
        {
            return;
        }

        parameters.ItemsContentById = (itemContainer.Content ?? []).Select(s => new BIITemShort(s.id, s.count, s.durabilityCurrent, s.repairsDone)).ToArray();
    }
}
