using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The world container and base of the item-holding stations. Only its subclass contract is here
/// so far: the virtual slots, the record reload and the delayed enable; the hand-over and the chest panel
/// come with the container's own work.</summary>
public class CChestContainer : CWorldObjectBase
{
    public const float MaxEnableDelay = 0.5f;

    public BITemContainer? itemContainer;
    public float currentCycleValue;
    public bool showContainerProgressBar;
    public SceneEvent eventAfterEnable = new();
    public string SoundEvent_take_Damage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_take_Damage;
    public string SoundEvent_destroyed = "";
    [NotCopied] public SoundInstance? SoundEventInstance_destroyed;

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
        UpdateParametersContainer();
        AfterOnDisable();
    }

    protected IEnumerator DelayedEnable(float delay)
    {
        yield return new WaitSeconds(delay);
        ReloadContent();
        AfterEnable();
    }

    /// <summary>Slot 4: once, at creation.</summary>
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
