using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tidewrack.Engine;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Core;

/// <summary>Fixed-size slot storage behind every inventory, chest and station. Every item movement of the
/// game goes through these operations; callers get copies or query records back, never a slot
/// (except <see cref="GetSelectedItem"/>). It runs before the grids, which need its slots when they are created.</summary>
[ExecutionOrder(-100)]
public class BITemContainer : Component
{
    public const string NoSpaceMessage = "Container has no space, you should spawn item in world space";
    public const string ProblematicItemMessage = "REMOVED PROBLEMATIC ITEM ID:";

    /// <summary>What spoiled food turns into.</summary>
    public const int SpoiledFoodItemId = 28;

    /// <summary>The hub's message the player says when a weapon wears out.</summary>
    public const int WeaponBrokenMessageId = 9;

    public TextAutoTranslate? nameContainer;
    public int containerItemId;
    public bool isStorageOfItemsAllowed;
    public BIUIItemContainer? uiContainer;
    public BIUIItemContainer[] uiContainerAlts = Array.Empty<BIUIItemContainer>();
    public BIITemShort[] DefaultContentIDs = Array.Empty<BIITemShort>();
    public BIItem[] Content = Array.Empty<BIItem>();
    public string SoundEvent_durability_lost = "";

    [NotCopied]
    private SoundInstance? SoundEventInstance_durability_lost;

    public bool bReactOnQuestItems;
    public CGameManager? gameManager;
    public BITemContainer? questItemsContainer;
    public SceneEvent eventContentUpdated = new();
    private CWorldObjectBase? cwob;
    private float timeFromBegin;
    public bool isContainterFridge;
    public bool isDurabilityUpdateCoroutine;
    private readonly WaitSeconds durabilityUpdateWait = new(5f);
    public float durabilityLossCoeff = 1f;
    public bool noReload;
    public bool autoSortGaps;

    [NotCopied]
    private bool updatingFood;

    /// <summary>Seconds since level load at creation; kept for the saved layout, read by nothing.</summary>
    public float TimeFromBegin => timeFromBegin;

    /// <summary>Set when the container is about to go with its object (a loot bag at the end of its time): units
    /// on their way back from a drag then go to the player, not into it.</summary>
    public bool IsGoingAway { get; set; }

    private static readonly BIItem Empty = new();

    private static BIItemCollection? Database => CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;

    protected override void OnCreate()
    {
        cwob = GetComponent<CWorldObjectBase>();
        timeFromBegin = Time.TimeSinceLevelLoad;
        Content = new BIItem[DefaultContentIDs?.Length ?? 0];
        reloadItemsDefaultFromCollection();
        if (!string.IsNullOrEmpty(SoundEvent_durability_lost) &&
            (SoundEventInstance_durability_lost == null || !SoundEventInstance_durability_lost.IsValid()))
        {
            SoundEventInstance_durability_lost = SoundInstanceRegistry.CreateInstance(SoundEvent_durability_lost);
        }

        var hub = GameObject.Find(CGameManager.ObjectName);
        if (hub.IsAlive())
        {
            gameManager = hub.GetComponent<CGameManager>();
        }

        AfterAWake();
    }

    protected override void OnStart()
    {
        if (!noReload)
        {
            reloadItemsDefaultFromCollection();
        }
    }

    public virtual void AfterAWake()
    {
    }

    /// <summary>Rebuilds every slot from <see cref="DefaultContentIDs"/>; rows missing for a longer
    /// array give empty slots. Existing slot records are overwritten in place, so grids that point at them
    /// stay valid.</summary>
    public void reloadItemsDefaultFromCollection()
    {
        var defaults = DefaultContentIDs ?? Array.Empty<BIITemShort>();
        Content ??= new BIItem[defaults.Length];
        var database = Database;
        for (var i = 0; i < Content.Length; i++)
        {
            var slot = Content[i] ??= new BIItem();
            slot.CopyValuesFrom(Empty);
            slot.craftingIngridients2 = null;
            var row = i < defaults.Length ? defaults[i] : null;
            if (row == null || row.id == 0)
            {
                continue;
            }

            if (database.IsAlive())
            {
                database.FillItemParameters(row.id, slot);
            }

            slot.count = row.count;
            slot.durabilityCurrent = Math.Min(row.durability > 0f ? row.durability : slot.durability, slot.durability);
            slot.repairsDone = row.repairsDone;
        }
    }

    /// <summary>The core put: merge into stacks of the same id, then the whole remainder into the first
    /// empty slot. Returns <paramref name="item"/> with its count lowered to what did not fit.</summary>
    [return: NotNullIfNotNull(nameof(item))]
    public BIItem? PutItem(BIItem? item, out int placementid, bool noMerge, bool ignoreStorageBlock)
    {
        placementid = -1;
        if (item == null)
        {
            return null;
        }

        if (item.count <= 0 || (!isStorageOfItemsAllowed && !ignoreStorageBlock))
        {
            return item;
        }

        var isQuest = item.itemType == EBIItemType.Quest;
        if (isQuest && bReactOnQuestItems && CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive())
        {
            CGameManager.manager.playerInventory.QuestItemShow(item);
        }

        if (isQuest && questItemsContainer.IsAlive())
        {
            return questItemsContainer.PutItem(item, out placementid, false, false);
        }

        var slots = Content ?? Array.Empty<BIItem>();
        if (!noMerge)
        {
            for (var i = 0; i < slots.Length && item.count > 0; i++)
            {
                var slot = slots[i];
                if (slot.id != item.id || slot.count >= slot.stackMaxSize)
                {
                    continue;
                }

                var before = slot.count;
                var moved = Math.Min(item.count, slot.stackMaxSize - before);
                slot.durabilityCurrent = Math.Min(
                    ((before * slot.durabilityCurrent) + (moved * item.durabilityCurrent)) / (before + moved),
                    slot.durability);
                slot.count = Math.Min(before + item.count, slot.stackMaxSize);
                item.count -= moved;
                placementid = i;
            }
        }

        if (item.count > 0)
        {
            var free = FirstEmptySlot();
            if (free >= 0)
            {
                slots[free].CopyValuesFrom(item);
                placementid = free;
                item.count = 0;
            }
        }

        if (item.count > 0)
        {
            Log.Error(NoSpaceMessage);
        }

        RefreshGrids();
        return item;
    }

    [return: NotNullIfNotNull(nameof(item))]
    public BIItem? PutItem(BIItem? item, bool noMerge = false) => PutItem(item, out _, noMerge, false);

    /// <summary>Stations fill their output stores with this; it ignores <see cref="isStorageOfItemsAllowed"/>.</summary>
    [return: NotNullIfNotNull(nameof(item))]
    public BIItem? PutItemIgnoreStorageBlock(BIItem? item) => PutItem(item, out _, false, true);

    /// <summary>The put aimed at one slot (drag and drop). Its direct copies ignore the storage block and
    /// announce no quest item; the direct whole copy refreshes nothing.</summary>
    [return: NotNullIfNotNull(nameof(item))]
    public BIItem? PutItem(BIItem? item, int to)
    {
        if (item == null)
        {
            return null;
        }

        var slots = Content ?? Array.Empty<BIItem>();
        if (slots.Length == 0)
        {
            return PutItem(item, false);
        }

        if (to < 0 || to >= slots.Length)
        {
            to = 0;
        }

        var target = slots[to];
        if (target.count != 0)
        {
            return PutItem(item, false);
        }

        if (item.count > item.stackMaxSize)
        {
            target.CopyValuesFrom(item);
            target.count = item.stackMaxSize;
            item.count -= item.stackMaxSize;
            return PutItem(item, false);
        }

        if (item.itemType == EBIItemType.Quest && questItemsContainer.IsAlive())
        {
            return questItemsContainer.PutItem(item, out _, false, false);
        }

        target.CopyValuesFrom(item);
        item.count = 0;
        return item;
    }

    /// <summary>Takes <c>item.count</c> units of <c>item.id</c>, slot <paramref name="fromId"/> first, then in
    /// slot order. On a shortfall nothing is taken and the answer is false.</summary>
    public bool TakeItem(BIItem item, int fromId)
    {
        if (CountItems(item) < item.count)
        {
            return false;
        }

        var slots = Content ?? Array.Empty<BIItem>();
        var wanted = item.count;
        if (wanted > 0 && fromId >= 0 && fromId < slots.Length && slots[fromId].id == item.id)
        {
            wanted = TakeFrom(slots[fromId], item, wanted);
        }

        for (var i = 0; i < slots.Length && wanted > 0; i++)
        {
            if (slots[i].id == item.id)
            {
                wanted = TakeFrom(slots[i], item, wanted);
            }
        }

        RemoveEmpty(true);
        RefreshGrids();
        UpdateSelection();
        return true;
    }

    /// <summary>Units still wanted after taking from one slot; the query gets the durability of the slot
    /// that completes the take.</summary>
    private static int TakeFrom(BIItem slot, BIItem query, int wanted)
    {
        if (slot.count < wanted)
        {
            wanted -= slot.count;
            slot.Clear();
            return wanted;
        }

        query.durabilityCurrent = slot.durabilityCurrent;
        slot.count -= wanted;
        if (slot.count == 0)
        {
            slot.Clear();
        }

        return 0;
    }

    public void ClearItem(int fromId)
    {
        if (IsSlot(fromId))
        {
            Content[fromId].Clear();
        }
    }

    public bool SwapItem(BIItem itemToSwap, int fromId)
    {
        if (!IsSlot(fromId))
        {
            return false;
        }

        Content[fromId].SwapParameters(itemToSwap);
        return true;
    }

    public BIItem? CloneItem(int fromId) => IsSlot(fromId) ? new BIItem(Content[fromId]) : null;

    public int CountItems(BIItem item)
    {
        var total = 0;
        foreach (var slot in Content ?? Array.Empty<BIItem>())
        {
            if (slot.id == item.id)
            {
                total += slot.count;
            }
        }

        return total;
    }

    public bool CheckIfHasItem(BIItem item) => CountItems(item) >= item.count;

    /// <summary>An empty slot is one with id 0, the same rule the put uses.</summary>
    public bool HasFreeSpace() => FirstEmptySlot() >= 0;

    /// <summary>The slot itself behind the main grid's selected cell; none when the selection shows no slot.</summary>
    public BIItem? GetSelectedItem()
    {
        if (!uiContainer.IsAlive())
        {
            return null;
        }

        return IsSlot(uiContainer.currentSelection) && IsSlot(uiContainer.currentSelectionAlt)
            ? Content[uiContainer.currentSelectionAlt]
            : null;
    }

    /// <summary>Clears worn-out items that cannot be repaired; a broken weapon makes the player complain.</summary>
    public void RemoveEmpty(bool showMessage)
    {
        foreach (var slot in Content ?? Array.Empty<BIItem>())
        {
            if (slot.durabilityCurrent > 0f || slot.durability <= 0f || slot.couldBeRepaired)
            {
                continue;
            }

            var wasWeapon = slot.itemType == EBIItemType.Weapon;
            slot.Clear();
            if (showMessage && wasWeapon)
            {
                WeaponWornOut();
            }
        }
    }

    private static string HubText(int id)
    {
        var translations = CGameManager.HasManager ? CGameManager.manager!.translations : null;
        return translations.IsAlive() ? translations.GetTranslationNameFor(id) : "";
    }

    private void WeaponWornOut()
    {
        if (CGameManager.HasManager && CGameManager.manager!.speechPlayer.IsAlive())
        {
            CGameManager.manager.speechPlayer.ShowText(HubText(WeaponBrokenMessageId), false);
        }

        if (SoundEventInstance_durability_lost != null && SoundEventInstance_durability_lost.IsValid())
        {
            SoundEventInstance_durability_lost.Start();
        }
    }

    /// <summary>Brings food freshness up to the world clock. Only slots that spoil in this pass are counted
    /// and replaced; the refresh of the grids that the replacement causes does not spoil again.</summary>
    public void UpdateFoodDurability()
    {
        if (updatingFood || !cwob.IsAlive() || isContainterFridge)
        {
            return;
        }

        updatingFood = true;
        try
        {
            var now = WorldTime();
            var elapsed = now - cwob.parameters.time;
            var spoiled = 0;
            foreach (var slot in Content ?? Array.Empty<BIItem>())
            {
                if (slot.id == 0 || slot.itemType != EBIItemType.Food || slot.durability <= 0f)
                {
                    continue;
                }

                slot.durabilityCurrent = Math.Min(slot.durabilityCurrent - (elapsed * durabilityLossCoeff), slot.durability);
                if (slot.durabilityCurrent <= 0f)
                {
                    spoiled += slot.count;
                    slot.Clear();
                }
            }

            cwob.parameters.time = now;
            if (spoiled > 0)
            {
                RemoveEmpty(false);
                PutSpoiledFood(spoiled);
            }
        }
        finally
        {
            updatingFood = false;
        }
    }

    private void PutSpoiledFood(int count)
    {
        var prototype = Database.IsAlive() ? Database.GetItemById(SpoiledFoodItemId) : null;
        if (prototype == null)
        {
            Log.Error($"{Name}: {count} food spoiled, but the item database has no item {SpoiledFoodItemId} to replace it.");
            return;
        }

        PutItemIgnoreStorageBlock(new BIItem(prototype) { count = count });
    }

    /// <summary>The game clock: seconds of earlier sessions plus those since this scene was loaded.</summary>
    public static float WorldTime()
    {
        var cycle = CGameManager.HasManager ? CGameManager.manager!.dayNightCycle : null;
        return (cycle.IsAlive() ? cycle.timeFromGameStart : 0f) + Time.TimeSinceLevelLoad;
    }

    /// <summary>A periodic freshness pass; nothing in the game starts it.</summary>
    public IEnumerator DurabilityUpdate()
    {
        yield return durabilityUpdateWait;
        UpdateFoodDurability();
        StartRoutine(DurabilityUpdate());
    }

    /// <summary>The full refresh: gaps closed (when asked), worn-out items cleared, grids reloaded, event raised.</summary>
    public void UpdateUI()
    {
        var slots = Content ?? Array.Empty<BIItem>();
        if (autoSortGaps)
        {
            for (var pass = 0; pass < slots.Length - 1; pass++)
            {
                for (var i = 0; i < slots.Length - 1; i++)
                {
                    if (slots[i].id == 0 && slots[i + 1].id > 0)
                    {
                        slots[i].SwapParameters(slots[i + 1]);
                    }
                }
            }
        }

        RemoveEmpty(true);
        RefreshGrids();
        eventContentUpdated.Invoke();
    }

    /// <summary>Tells the main grid's report objects that the selection may have changed.</summary>
    public void UpdateSelection()
    {
        if (uiContainer.IsAlive())
        {
            uiContainer.SelectionReport();
        }
    }

    /// <summary>After a load: the database's identity, texts and models over every filled slot; ids the
    /// database lacks are removed.</summary>
    public void FixContentDataProblems()
    {
        var database = Database;
        foreach (var slot in Content ?? Array.Empty<BIItem>())
        {
            if (slot.count <= 0)
            {
                continue;
            }

            var prototype = database.IsAlive() ? database.GetItemById(slot.id) : null;
            if (prototype == null)
            {
                Log.Error(ProblematicItemMessage + slot.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                slot.id = 0;
                slot.count = 0;
                continue;
            }

            slot.name = prototype.name;
            slot.itemType = prototype.itemType;
            slot.recipeType = prototype.recipeType;
            slot.techType = prototype.techType;
            slot.weaponType = prototype.weaponType;
            slot.localizedName = prototype.localizedName;
            slot.localizedDescription = prototype.localizedDescription;
            slot.cellSprite = prototype.cellSprite;
            slot.buildingRepresentationPrefab = prototype.buildingRepresentationPrefab;
            slot.craftRepresentationPrefab = prototype.craftRepresentationPrefab;
            slot.handsRepresentationPrefab = prototype.handsRepresentationPrefab;
            slot.worldRepresentationPrefab = prototype.worldRepresentationPrefab;
        }
    }

    /// <summary>Every grid showing this container reloads its cells.</summary>
    public void RefreshGrids()
    {
        if (uiContainer.IsAlive())
        {
            uiContainer.LoadContainerContents();
        }

        foreach (var grid in uiContainerAlts ?? Array.Empty<BIUIItemContainer>())
        {
            if (grid.IsAlive())
            {
                grid.LoadContainerContents();
            }
        }
    }

    private int FirstEmptySlot()
    {
        var slots = Content ?? Array.Empty<BIItem>();
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].id == 0)
            {
                return i;
            }
        }

        return -1;
    }

    private bool IsSlot(int index) => Content != null && index >= 0 && index < Content.Length;
}
