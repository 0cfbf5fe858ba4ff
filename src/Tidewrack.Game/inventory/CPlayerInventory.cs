/*
 * Routes items between the player's containers, shows what the player holds, and keeps a button
 * for the nearest reachable object up to date. OnCreate looks up its partners, makes the sounds
 * and starts a scan routine that runs beside the rest. New items enter through Additem, which
 * fills containers in order and drops a leftover of ordinary items into the world; the count on
 * the passed record carries the remainder from step to step. Grid selections arrive through
 * SelectionChanged, which passes them on to the build preview, the hand model, the split button or
 * the worn models. InitInventory belongs after the known recipes are loaded, because it offers
 * only those still unknown. Scene references may be missing, so most steps test IsAlive first and
 * skip what is absent.
 */
using System.Collections;
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Inventory;

/// <summary>The player's inventory controller: owns the twelve containers, routes new items into them,
/// knows the item in hand and picks the interaction button for what is within reach.</summary>
public partial class CPlayerInventory : Component
{
    public const string NoPrefabMessage = "And no prefab to spawn item";
    public const string NotPickableMessage = "And we spawned not pickable item";
    public const string QuestBaseObjectName = "QUEST_BASE";
    /// <summary>
    /// ScanAround skips objects of this name, so they never win as the nearest target.
    /// </summary>
    public const string GridPlaneGraphicName = "GridPlaneGraphic";
    /// <summary>
    /// Leaving or entering build mode finds structures by this tag, and ButtonFor gives them the
    /// look button; a structure without it gets neither.
    /// </summary>
    public const string BuildableItemTag = "BuildableItem";
    public const string OpenInventoryButton = "OpenInventory";

    /// <summary>The raft recipe: the story gives it, it is never for sale.</summary>
    public const int RaftRecipeId = 454;

    /// <summary>Holding the camouflage cloak hides the player from creatures looking for "Player".</summary>
    public const int CamouflageItemId = 1;

    /// <summary>Interface text "exp".</summary>
    public const int ExperienceTextId = 29;

    /// <summary>
    /// Delay before the first scan only; ScanWait spaces the later ones.
    /// </summary>
    public const float FirstScanWait = 1f;
    public const float ScanWait = 0.3f;

    /// <summary>The nearby scan's overlap results, reused by every pass.</summary>
    [NotCopied]
    private List<Collider>? scanHits;

    public GameObject? uiQuests;
    public GameObject? uiInventoryCraft;
    public GameObject? uiCraft;
    public GameObject? uiInventory;
    public GameObject? uiInventoryUIObject;
    public GameObject? uiMap;
    public GameObject? uiLearn;
    public GameObject? uiClothes;
    public GameObject? uiStats;
    public GameObject? uiLibrary;
    public GameObject? uiPlacement;
    public GameObject? uiJoystick;
    public GameObject? uiJoystick2;
    public GameObject? uiQuestRewards;
    public GameObject? uiQuestCollectedItems;
    public Text? uiQuestCollectedItemsText;
    public GameObject? uiPickButton;
    public CInteractionButton? pickButton;
    public GameObject? uiWalkButton;
    public GameObject? uiLocker;
    public CLocker? locker;
    public CChestContainer? chestToOpenWithLocker;
    public GameObject? uiInventoryContainer;
    public BIUIItemContainer? biUIInventoryBackpack;
    public BIUIItemContainer? biUIInventoryContainer;
    public GameObject? buttonContainerObject;
    public Text? buttonContainerText;
    public GameObject? buttonContainerInfo;
    public GameObject? uiContainerInfo;
    public Text? uiContainerInfoText;
    public GameObject? RHand;
    public GameObject? HeadTransform;
    public GameObject? VestTransform;
    /// <summary>
    /// Takes precedence over the game manager's collection whenever it is alive; see Database.
    /// </summary>
    public BIItemCollection? collection;
    public BITemContainer? inventoryBackpack;
    public BITemContainer? inventoryQuickbar;
    public BITemContainer? inventoryQuickbarTool;
    public BITemContainer? inventoryQuest;
    public BITemContainer? inventoryHat;
    public BITemContainer? inventoryVest;
    public BITemContainer? inventoryFuelStation;
    public BITemContainer? inventoryReward;
    public BITemContainer? inventoryRecepies;
    public BITemContainer? inventoryRecepiesAll;
    public BITemContainer? inventoryQuestCollectedItems;
    public BITemContainer? inventoryClothes;
    public BUISplitter? splitter;
    public GameObject? splitterUIButton;
    public ZPlayerInteraction? c_interaction;
    public BITemContainer? nearestContainer;
    public CGameManager? gameManager;
    public CQuestDataBase? questsDataBase;
    public GameObject? veslo;
    public GameObject? buildingMarkerObject;
    /// <summary>
    /// Looked up on buildingMarkerObject in OnCreate, so a value set earlier is overwritten, with
    /// null when that object is missing.
    /// </summary>
    public CDraggableBuildMarker? buildingMarker;
    public BIUIItemContainer? uiBuildingInventoryBackpackUI;
    public BIUIItemContainer? uiPlacementRecepies;
    public BIUIItemContainer? uiQuickbar;
    public BIUIItemContainer? uiBackpack;
    public BIUIItemContainer? uiHat;
    public BIUIItemContainer? uiVest;
    public GameObject? uiBuilding;
    public GameObject? uiPlacing;
    public string SoundEvent_env_open_map = "";
    /// <summary>
    /// Made from the event name in the field above by CreateSounds. It is null until then, which
    /// Play accepts, and the same holds for the other pairs below.
    /// </summary>
    [NotCopied] public SoundInstance? SoundEventInstance_env_open_map;
    public string SoundEvent_env_close_map = "";
    [NotCopied] public SoundInstance? SoundEventInstance_env_close_map;
    public string SoundEvent_env_open_storage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_env_open_storage;
    public string SoundEvent_env_close_storage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_env_close_storage;
    public string SoundEvent_env_open_backpack = "";
    [NotCopied] public SoundInstance? SoundEventInstance_env_open_backpack;
    public string SoundEvent_env_close_backpack = "";
    [NotCopied] public SoundInstance? SoundEventInstance_env_close_backpack;
    public string SoundEvent_whistle = "";
    [NotCopied] public SoundInstance? SoundEventInstance_whistle;
    public string SoundEvent_pl_eat = "";
    [NotCopied] public SoundInstance? SoundEventInstance_pl_eat;
    public string SoundEvent_pl_drink = "";
    [NotCopied] public SoundInstance? SoundEventInstance_pl_drink;
    public string SoundEvent_pl_build = "";
    [NotCopied] public SoundInstance? SoundEventInstance_pl_build;
    public string SoundEvent_pl_craft = "";
    [NotCopied] public SoundInstance? SoundEventInstance_pl_craft;
    public string SoundEvent_pl_craft_cannot = "";
    [NotCopied] public SoundInstance? SoundEventInstance_pl_craft_cannot;
    public string SoundEvent_button_click = "";
    [NotCopied] public SoundInstance? SoundEventInstance_button_click;
    public string SoundEvent_drop_item = "";
    [NotCopied] public SoundInstance? SoundEventInstance_drop_item;
    public string SoundEvent_destroy_item = "";
    [NotCopied] public SoundInstance? SoundEventInstance_destroy_item;
    public string SoundEvent_action_cancelled = "";
    [NotCopied] public SoundInstance? SoundEventInstance_action_cancelled;
    /// <summary>
    /// Layers the nearby scan looks at; filled in OnCreate, so a value set before that is lost.
    /// </summary>
    public int interactiveLayerMask;
    /// <summary>
    /// Id of the item TakeInHand last handled, used to ignore a repeated selection. It starts at 0,
    /// the id of an empty slot, so selecting an empty slot first changes nothing.
    /// </summary>
    public int prevSelectedId;
    public GameObject? uiQuestExpRewardObject;
    public Text? uiQuestExpRewardText;

    /// <summary>
    /// Looked up anew at each use, so a manager that appears later is still found. The result can
    /// be null or dead, and callers test it.
    /// </summary>
    private BIItemCollection? Database =>
        collection.IsAlive() ? collection : CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        buildingMarker = buildingMarkerObject.IsAlive() ? buildingMarkerObject.GetComponent<CDraggableBuildMarker>() : null;
        c_interaction = GetComponent<ZPlayerInteraction>();
        Hide(uiPlacement);
        Hide(buildingMarkerObject);
        var questBase = GameObject.Find(QuestBaseObjectName);
        questsDataBase = questBase.IsAlive() ? questBase.GetComponent<CQuestDataBase>() : null;
        Hide(uiQuests);
        CreateSounds();
        // Must come before the scan's first pass, which hands this mask to the overlap test.
        interactiveLayerMask = Layers.GetMask("PickableItems", "Clickable");
        StartRoutine(CheckForInteractiveObjectsAround(FirstScanWait));
    }

    /// <summary>One instance per sound event the inventory plays, made once.</summary>
    private void CreateSounds()
    {
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_open_map, SoundEvent_env_open_map);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_close_map, SoundEvent_env_close_map);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_open_storage, SoundEvent_env_open_storage);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_pl_eat, SoundEvent_pl_eat);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_pl_drink, SoundEvent_pl_drink);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_pl_build, SoundEvent_pl_build);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_pl_craft, SoundEvent_pl_craft);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_pl_craft_cannot, SoundEvent_pl_craft_cannot);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_close_storage, SoundEvent_env_close_storage);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_open_backpack, SoundEvent_env_open_backpack);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_close_backpack, SoundEvent_env_close_backpack);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_button_click, SoundEvent_button_click);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_drop_item, SoundEvent_drop_item);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_destroy_item, SoundEvent_destroy_item);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_whistle, SoundEvent_whistle);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_action_cancelled, SoundEvent_action_cancelled);
    }

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(OpenInventoryButton))
        {
            OpenInventoryCraft();
        }
    }

    /// <summary>Hides every inventory panel, leaves build mode and releases the player's locks; the tab bar is left
    /// as it is. Panels a scene does not have are skipped.</summary>
    public void CloseAll()
    {
        // These locks are released directly, before the panels close, so the player gets control
        // back even in a scene that lacks the panels.
        if (c_interaction.IsAlive())
        {
            c_interaction.LockActions(false);
            c_interaction.LockMouse(false);
            c_interaction.LockMouseRaycastNow(false);
        }

        HideInventoryPages();
        HidePlacement();
        // Runs even when build mode was off: it shows the player camera and both sticks again and
        // walks every structure with the buildable tag.
        SwitchToBuilderMode(false);
    }

    /// <summary>Every few tenths of a second: which kind of thing is nearest decides the interaction button.</summary>
    public IEnumerator CheckForInteractiveObjectsAround(float timer)
    {
        // Each pass arms the next at its end, as one routine with its waits made once: the scan runs all game long
        // and a new routine, iterator and wait every 0.3 s would be garbage.
        yield return new WaitSeconds(timer);
        // The timer argument affects the first pass only; from here on this one wait object is
        // yielded again and again.
        var next = new WaitSeconds(ScanWait);
        // There is no exit inside the loop. An exception that escapes ScanAround finishes the
        // iterator, so the scan would stop rather than skip a pass.
        while (true)
        {
            ScanAround();
            yield return next;
        }
    }

    /// <summary>One pass of the nearby scan.</summary>
    public void ScanAround()
    {
        // The search stays 0.2 inside the pick radius; without a live c_interaction it is 3 - 0.2
        // = 2.8.
        var radius = (c_interaction.IsAlive() ? c_interaction.itemPickRadius : 3f) - 0.2f;
        var here = Transform.Position;
        // Created on the first pass with room for 64 hits; the list grows if more are found.
        var found = scanHits ??= new List<Collider>(64);
        Physics.OverlapSphere(here, radius, found, interactiveLayerMask);
        GameObject? nearest = null;
        // Also an upper limit: an object whose position is 999 or more away is never chosen.
        var best = 999f;
        foreach (var collider in found)
        {
            var go = collider.GameObject;
            if (go.Name == GridPlaneGraphicName)
            {
                continue;
            }

            // The overlap test goes by the collider, but this distance goes to the object's
            // position. A wide object can touch the 2.8 sphere while its position is 5 away, and
            // then loses to a small item at 2.
            var distance = System.Numerics.Vector3.Distance(go.Transform.Position, here);
            // Strictly less, so of two objects at the same distance the one earlier in the results
            // stays.
            if (distance < best)
            {
                best = distance;
                nearest = go;
            }
        }

        // Drops the references so the reused list does not keep colliders alive between passes;
        // its capacity remains.
        found.Clear();

        if (nearest == null)
        {
            // Hidden again on each empty pass, so a button for something that has gone can linger
            // for about one scan interval.
            Hide(uiPickButton);
            return;
        }

        Show(uiPickButton);
        if (pickButton.IsAlive())
        {
            pickButton.ChangeSpriteTo(ButtonFor(nearest));
        }
    }

    /// <summary>The first rule that matches wins: a speaker, a pickable, a command button, a structure.</summary>
    public static CInteractionButtonTypes ButtonFor(GameObject target)
    {
        // Order matters because one object can match several rules: a tagged structure that also
        // has a CClickReporter gets open, not look.
        if (target.GetComponent<CQuestDialogueDataBase>().IsAlive())
        {
            return CInteractionButtonTypes.speak;
        }

        if (target.GetComponent<CPickableItem>().IsAlive())
        {
            return CInteractionButtonTypes.pick;
        }

        if (target.GetComponent<CClickReporter>().IsAlive())
        {
            return CInteractionButtonTypes.open;
        }

        // Anything without a matching component or tag still gets the pick button, so every object
        // the scan accepts has an icon.
        return target.CompareTag(BuildableItemTag) ? CInteractionButtonTypes.look : CInteractionButtonTypes.pick;
    }

    /// <summary>Level start, after the save is applied: rebuilds the list of recipes still for sale.</summary>
    public void InitInventory()
    {
        var database = Database;
        if (database.IsAlive() && inventoryRecepiesAll.IsAlive())
        {
            foreach (var recipe in database.recipesCollection)
            {
                // A negative price keeps a recipe off the list, while a price of 0 lets it through
                // as free. The known test reads inventoryRecepies, so the save has to be in place
                // or recipes the player already owns would be offered again.
                if (recipe == null || recipe.experienceNeeded < 0 || IsRecipeKnown(recipe.id) || recipe.id == RaftRecipeId)
                {
                    continue;
                }

                // A copy goes in, so setting the count to 1 leaves the shared prototype's count
                // alone.
                inventoryRecepiesAll.PutItem(new BIItem(recipe) { count = 1 });
            }

            // Sorted before the refresh, so that the grids draw the final order.
            SortLearnable(inventoryRecepiesAll.Content);
            inventoryRecepiesAll.RefreshGrids();
        }

        // Outside the condition, so clothes are moved even when there is no database or recipe
        // list.
        MoveClothesToClothesContainer();
    }

    /// <summary>Priced recipes first by price, then runs of level-bound recipes by level; both passes are
    /// stable, so free recipes and gaps keep their order.</summary>
    public static void SortLearnable(BIItem[] slots)
    {
        if (slots.Length < 2)
        {
            return;
        }

        // Swaps when both are priced and the right one is cheaper, or when the left is free and
        // the right is priced. Prices 0, 30, 10, 0 become 10, 30, 0, 0.
        BubbleSort(slots, (a, b) => (a.experienceNeeded > 0 && b.experienceNeeded > 0 && b.experienceNeeded < a.experienceNeeded) ||
                                    (a.experienceNeeded == 0 && b.experienceNeeded > 0));
        // A slot without a level is a barrier, since neither neighbour may swap with it: levels 3,
        // 1, 0, 2 become 1, 3, 0, 2. Within such a run level overrides price. The rule is no
        // consistent ordering of all slots, so a library sort in place of neighbour swaps could
        // give another result.
        BubbleSort(slots, (a, b) => a.levelNeeded > 0 && b.levelNeeded > 0 && b.levelNeeded < a.levelNeeded);
    }

    /// <summary>
    /// The swap test must be false for equal items; otherwise they would trade places on each pass
    /// and the sort would no longer be stable.
    /// </summary>
    private static void BubbleSort(BIItem[] slots, Func<BIItem, BIItem, bool> swap)
    {
        // Length - 1 passes are enough for an item to travel from one end to the other, one step
        // per pass.
        for (var pass = 0; pass < slots.Length - 1; pass++)
        {
            for (var j = 0; j < slots.Length - 1; j++)
            {
                if (swap(slots[j], slots[j + 1]))
                {
                    // The array itself is never reassigned: each slot object keeps its index and
                    // only the contents move, so references to slots stay valid but may now
                    // describe another recipe.
                    slots[j].SwapParameters(slots[j + 1]);
                }
            }
        }
    }

    /// <summary>
    /// Id 0 marks an empty slot and is never a known recipe. A slot that has the id but a count of
    /// 0 does not count, and without the container the answer is false for every recipe.
    /// </summary>
    public bool IsRecipeKnown(int recipeId) =>
        recipeId != 0 && inventoryRecepies.IsAlive() && (inventoryRecepies.Content ?? []).Any(s => s.id == recipeId && s.count > 0);

    /// <summary>Clothes carried in the backpack or the quick bar go to the wardrobe.</summary>
    public void MoveClothesToClothesContainer()
    {
        if (!inventoryClothes.IsAlive())
        {
            return;
        }

        // The backpack goes first, so its clothes get the wardrobe's free room before those of the
        // quick bar.
        foreach (var source in new[] { inventoryBackpack, inventoryQuickbar })
        {
            if (!source.IsAlive())
            {
                continue;
            }

            foreach (var slot in source.Content ?? [])
            {
                if (slot.id == 0 || slot.itemType != EBIItemType.Clothes)
                {
                    continue;
                }

                // The wardrobe works on a copy, so the source slot changes only once the remainder
                // is known.
                var moving = new BIItem(slot);
                var rest = inventoryClothes.PutItem(moving);
                if (rest.count > 0)
                {
                    // A partial move keeps the rest where it was: if the wardrobe takes 2 of 3,
                    // the slot stays with 1.
                    slot.count = rest.count;
                }
                else
                {
                    slot.Clear();
                }
            }

            source.RefreshGrids();
        }
    }

    /// <summary>Puts a new item where its type belongs. Recipes, clothes and quest items keep what did not
    /// fit (the caller decides); anything else that fits neither the backpack nor the quick bar is dropped at
    /// the player. The item's count ends at what is left over.</summary>
    public void Additem(BIItem? item)
    {
        // The passed record is used up along the way, so a caller who still needs the original
        // count must keep a copy.
        if (item == null || item.count <= 0)
        {
            return;
        }

        switch (item.itemType)
        {
            case EBIItemType.Recipe:
            case EBIItemType.AutoRecipe:
                Put(inventoryRecepies, item);
                // Has to follow Put: it removes the offer only if the recipe is now known, so one
                // that found no room stays on offer.
                ForgetLearnable(item.id);
                break;
            case EBIItemType.Clothes:
                Put(inventoryClothes, item);
                break;
            case EBIItemType.Quest:
                Put(inventoryQuest, item);
                // The manager's inventory shows the item when there is one, since this component
                // need not be the one the manager refers to.
                var inventory = CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive()
                    ? CGameManager.manager.playerInventory
                    : this;
                inventory.QuestItemShow(item);
                break;
            default:
                // Each step relies on the previous one lowering item.count. Of 5 items, the
                // backpack takes 3, the quick bar takes none, and the last 2 are dropped, which
                // brings the count to 0. If the drop fails the count stays 2.
                Put(inventoryBackpack, item);
                if (item.count > 0)
                {
                    Put(inventoryQuickbar, item);
                }

                if (item.count > 0)
                {
                    SpawnItemIfNoSpace(item);
                }

                break;
        }
    }

    /// <summary>
    /// Without a live container the count is left untouched, so an ordinary item simply moves on to
    /// the next place in Additem.
    /// </summary>
    private static void Put(BITemContainer? container, BIItem item)
    {
        if (container.IsAlive())
        {
            container.PutItem(item, out _, false, false);
        }
        else
        {
            Log.Error("Player inventory has no container for an item of type " + item.itemType);
        }
    }

    /// <summary>A recipe the player now knows is no longer offered for experience.</summary>
    private void ForgetLearnable(int recipeId)
    {
        if (!inventoryRecepiesAll.IsAlive() || !IsRecipeKnown(recipeId))
        {
            return;
        }

        var changed = false;
        foreach (var slot in inventoryRecepiesAll.Content ?? [])
        {
            // No early exit, so duplicates are cleared too. The emptied slots stay as gaps, and
            // the list is not sorted again.
            if (slot.id == recipeId)
            {
                slot.Clear();
                changed = true;
            }
        }

        if (changed)
        {
            inventoryRecepiesAll.RefreshGrids();
        }
    }

    /// <summary>Shows the last collected quest item in its one-slot panel.</summary>
    public virtual void QuestItemShow(BIItem item)
    {
        if (inventoryQuestCollectedItems.IsAlive() && inventoryQuestCollectedItems.Content is { Length: > 0 } slots)
        {
            // Cleared first so that nothing of the previous item remains.
            slots[0].Clear();
            slots[0].CopyValuesFrom(item);
            // Set by hand because Additem calls this after storing the item, when its count may
            // already be 0 and the slot would look empty.
            slots[0].count = 1;
            inventoryQuestCollectedItems.UpdateUI();
        }

        if (uiQuestCollectedItemsText != null)
        {
            uiQuestCollectedItemsText.Value = "- " + item.name + " \n " + item.localizedDescription;
        }

        Show(uiQuestCollectedItems);
    }

    /// <summary>Shows rewards after the ones already on the open panel; gives nothing.</summary>
    public void AddRewardAndShow(List<BIItem> rewards)
    {
        if (!inventoryReward.IsAlive())
        {
            return;
        }

        var slots = inventoryReward.Content ?? [];
        // Read before the panel is shown below, or it would always seem open. With the panel open
        // and 2 of 8 slots filled, new rewards start at slot 2; with it closed, they start at 0
        // and replace the old ones. Counting works as a start index only while the filled slots
        // sit at the front without gaps.
        var k = uiQuestRewards.IsAlive() && uiQuestRewards.ActiveSelf ? slots.Count(s => s.count > 0) : 0;
        // Rewards beyond the free slots are not displayed: with 2 of 8 slots taken, a seventh new
        // one is left out. Slots after the last reward are cleared.
        for (var i = 0; i < slots.Length - k; i++)
        {
            if (i < rewards.Count)
            {
                slots[k + i].CopyValuesFrom(rewards[i]);
            }
            else
            {
                slots[k + i].Clear();
            }
        }

        inventoryReward.UpdateUI();
        Show(uiQuestRewards);
    }

    public void AddExperienceReward(int reward, bool show)
    {
        // The experience is credited whether or not the panel is to be shown; the show flag
        // controls only the display.
        var stats = CGameManager.HasManager ? CGameManager.manager!.playerStats : null;
        if (stats.IsAlive())
        {
            stats.AddExperience(reward);
        }

        if (!show)
        {
            return;
        }

        if (uiQuestExpRewardText != null)
        {
            uiQuestExpRewardText.Value = "+" + reward.ToString(CultureInfo.InvariantCulture) + " " + HubText(ExperienceTextId);
        }

        Show(uiQuestExpRewardObject);
    }

    /// <summary>Drops what fits nowhere at the player as a pickable; the item's own world model first,
    /// else its database prototype's.</summary>
    public void SpawnItemIfNoSpace(BIItem item) => SpawnItemIfNoSpace(item, Transform.Position);

    /// <summary>The same at a point of the caller's (a reward lands above the player).</summary>
    public void SpawnItemIfNoSpace(BIItem item, System.Numerics.Vector3 at)
    {
        // Guards against dropping an empty record, since an item already stored in full arrives
        // with a count of 0.
        if (item.count <= 0)
        {
            return;
        }

        var database = Database;
        // The item's own model wins; the prototype is looked up only if that is missing, and an
        // unknown id ends in null and the error below.
        var prefab = item.worldRepresentationPrefab.IsAlive()
            ? item.worldRepresentationPrefab
            : database.IsAlive() ? database.GetItemById(item.id)?.worldRepresentationPrefab : null;
        if (!prefab.IsAlive())
        {
            Log.Error(NoPrefabMessage);
            return;
        }

        if (CPickableItem.DropCopy(item, prefab, at) == null)
        {
            Log.Error(NotPickableMessage);
            return;
        }

        // Zeroed only after a successful drop. On either failure above the count survives, which
        // is how a caller can tell that the item is still undelivered.
        item.count = 0;
    }

    /// <summary>The live slot in the player's hands: the quick bar's selection, else the tool bar's, else
    /// an empty record; null when the lookup fails.</summary>
    public BIItem? GetItemFromHands()
    {
        try
        {
            var slot = SelectedFilled(inventoryQuickbar) ?? SelectedFilled(inventoryQuickbarTool);
            // The blank record belongs to no container, so changes written to it are lost; check
            // its id or count before treating it as a slot.
            return slot ?? new BIItem();
        }
        catch (Exception ex)
        {
            Log.Error("GetItemFromHands: " + ex.Message);
            return null;
        }
    }

    private static BIItem? SelectedFilled(BITemContainer? container)
    {
        // A selected slot with a count of 0 becomes null, which lets the lookup in
        // GetItemFromHands move on to the tool bar.
        var slot = container.IsAlive() ? container.GetSelectedItem() : null;
        return slot != null && slot.count != 0 ? slot : null;
    }

    /// <summary>The grids' "SelectionChanged" report.</summary>
    public virtual void SelectionChanged(BIUIItemContainer grid)
    {
        // For these three grids, losing the selection matters too: the hand or the worn models
        // have to be updated. Other grids ignore a negative index.
        var slotGrid = ReferenceEquals(grid, uiQuickbar) || ReferenceEquals(grid, uiHat) || ReferenceEquals(grid, uiVest);
        if (grid.currentSelectionAlt < 0 && !slotGrid)
        {
            return;
        }

        var slots = grid.itemContainer.IsAlive() ? grid.itemContainer.Content ?? [] : [];
        var index = grid.currentSelectionAlt;
        // An index outside the slots gives a blank record, so deselecting on the quick bar (-1)
        // reaches TakeInHand as an item with nothing to show.
        var item = index >= 0 && index < slots.Length ? slots[index] : new BIItem();

        if (ReferenceEquals(grid, uiPlacementRecepies) || ReferenceEquals(grid, uiBuildingInventoryBackpackUI))
        {
            RebuildBuildPreview(grid);
        }
        else if (ReferenceEquals(grid, uiQuickbar))
        {
            TakeInHand(item);
        }
        else if (ReferenceEquals(grid, uiBackpack))
        {
            if (splitterUIButton.IsAlive())
            {
                // Splitting needs at least two pieces, so the button goes away for a single item
                // or an empty slot.
                splitterUIButton.SetActive(item.count > 1);
            }
        }
        else if (ReferenceEquals(grid, uiHat) || ReferenceEquals(grid, uiVest))
        {
            RebuildWornModels();
        }
    }

    private void TakeInHand(BIItem item)
    {
        // Compares ids, not slots: moving between two stacks of the same item leaves the hand
        // alone. It also means that an item wearing out in the hand is not re-examined here until
        // another id has been selected.
        if (item.id == prevSelectedId || !RHand.IsAlive())
        {
            return;
        }

        if (c_interaction.IsAlive())
        {
            c_interaction.LockActions(false);
        }

        // Stored only after the check for RHand, so a selection made without a hand object is not
        // remembered and can be applied later.
        prevSelectedId = item.id;
        // Iterates over a snapshot, because destroying objects may change the child list during
        // the loop.
        foreach (var child in RHand.Transform.Children.ToArray())
        {
            GameObject.Destroy(child.GameObject);
        }

        // A durability of 0 means the item does not wear. With durability 50 and 0 left it is worn
        // out: no model appears and the weapon type stays melee.
        var usable = item.durability == 0f || item.durabilityCurrent > 0f;
        var weapon = ZPlayerWeaponType.melee;
        if (item.handsRepresentationPrefab.IsAlive() && usable)
        {
            GameObject.Instantiate(item.handsRepresentationPrefab, RHand.Transform);
            weapon = item.weaponType;
        }

        if (c_interaction.IsAlive())
        {
            c_interaction.currentWeaponType = weapon;
        }

        // Set on every change of item, so putting the cloak away restores the tag. While it is
        // held, any lookup by the "Player" tag misses this object.
        GameObject.Tag = item.id == CamouflageItemId ? "Untagged" : "Player";
        var eat = CGameManager.HasManager ? CGameManager.manager!.uiButtonEat : null;
        if (eat.IsAlive())
        {
            eat.SetActive(item.itemType == EBIItemType.Food);
        }
    }

    /// <summary>Commands of the chest buttons.</summary>
    public void ClickReporter(string command)
    {
        // Chest commands are ignored while the placement menu is visible, so a chest cannot open
        // over build mode.
        if (uiPlacement.IsAlive() && uiPlacement.ActiveInHierarchy)
        {
            return;
        }

        switch (command)
        {
            case "openChest":
                OpenInventoryContainer();
                break;
            case "picklockChest":
                OpenLockPick();
                break;
        }
    }

    public void SelectQuickSlot(int id)
    {
    }

    public void WhistleSound() => Play(SoundEventInstance_whistle);

    public void CraftSound() => Play(SoundEventInstance_pl_craft);

    public void DefaultButtonClickSound() => Play(SoundEventInstance_button_click);

    public void DefaultButtonClickSound_CloseInventory() => Play(SoundEventInstance_env_close_backpack);

    public void DefaultButtonClickSound_CloseStorage() => Play(SoundEventInstance_env_close_storage);

    public void DefaultButtonClickSound_CloseMap() => Play(SoundEventInstance_env_close_map);

    public void ActionCancelledSound() => Play(SoundEventInstance_action_cancelled);

    /// <summary>
    /// Sounds not yet created or no longer valid are skipped silently, so callers need no check of
    /// their own.
    /// </summary>
    private static void Play(SoundInstance? sound)
    {
        if (sound != null && sound.IsValid())
        {
            sound.Start();
        }
    }

    /// <summary>
    /// Together with Hide, this lets callers pass panels the scene lacks: a null or dead object is
    /// simply ignored.
    /// </summary>
    private static void Show(GameObject? go)
    {
        if (go.IsAlive())
        {
            go.SetActive(true);
        }
    }

    private static void Hide(GameObject? go)
    {
        if (go.IsAlive())
        {
            go.SetActive(false);
        }
    }
}
