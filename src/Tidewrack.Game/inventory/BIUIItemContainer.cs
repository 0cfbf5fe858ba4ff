/*
 * Draws a container's slots as a grid of cells and handles filtering, selection and double taps on
 * them. OnCreate builds one cell per slot if its references are present; LoadContainerContents
 * then blanks the cells and packs the slots that pass the filter at the front, so a cell's
 * position and its slot index can differ. DeselectOther is the way in for a selection: it redraws
 * the cells, clears the related grids, then sends the chosen item to the information objects and
 * this grid to the report objects. Double taps change the slot records themselves and then ask
 * both containers to update their UI. While the cell array is null, loading and resizing do
 * nothing, so the grid must be built before a filter or refresh shows.
 */
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The cell grid that shows one container. It owns no items: each cell points at a live slot
/// record, every change goes through the container and the grid only redraws.</summary>
public class BIUIItemContainer : Component
{
    public const string SelectionChangedMessage = "SelectionChanged";
    public const string SelectedCellWithItemMessage = "SelectedCellWithItem";
    public const string SelectedCellWithItemNoButtonsMessage = "SelectedCellWithItem_NOButtons";

    public BITemContainer? itemContainer;
    public BIUICell? cellPrefab;
    public Transform? viewportContent;
    public BIUIDrag? dragCell;
    public GameObject? SelectionInfoObject;
    public GameObject? SelectionInfoObjectAlter;
    public GameObject? SelectionInfoObjectNoButtons;
    public CProgressBar? progressBar;
    public BIUIItemContainer[] containersForDeselection = Array.Empty<BIUIItemContainer>();
    public GameObject[] objectsToHideOnClick = Array.Empty<GameObject>();
    public GameObject[] SelectionReportObjects = Array.Empty<GameObject>();
    public bool autoSelectFirst;
    public bool isDragAllowed = true;
    public bool isSelectionAllowed = true;
    public bool isQuestMoveAllowed;
    public bool isSmallInfoNeeded;
    public bool noBuildingRecepies;
    /// <summary>
    /// One blank record shared by every cell that has no passing slot. Code that reaches it through
    /// a cell's cellItem must not write to it, or the change would appear in all blank cells at
    /// once.
    /// </summary>
    public BIItem clearItem = new();
    public EBIItemType itemTypeFilter = EBIItemType.Any;
    public Text? storageCounterText;
    public bool showStorageCounter;
    /// <summary>
    /// Null until the grid has been built, and again after RecreateCells finds a reference missing.
    /// Indexes are grid positions, not slot indexes.
    /// </summary>
    public BIUICell[]? cells;
    /// <summary>
    /// Position of the selected cell in the grid, −1 for none. Its partner currentSelectionAlt
    /// holds the slot index behind that cell: with slot 2 packed into cell 1, selecting that cell
    /// gives 1 here and 2 there.
    /// </summary>
    public int currentSelection = -1;
    public int currentSelectionAlt = -1;
    public bool CraftHighlighting;
    public bool learnHighlighting;
    public CGameManager? gameManager;
    public bool showInfoWithoutButtons;
    public bool resizeToMinimal;
    public int minimalCellsCount;
    public EBIUIItemContainerDoubleClickType doubleClickType;
    /// <summary>
    /// The order carries meaning: moveto uses entry 0, while clothes uses entry 0 for hats and
    /// entry 1 for vests. A missing or destroyed entry makes the action do nothing.
    /// </summary>
    public BITemContainer[] doubleClickContainers = Array.Empty<BITemContainer>();

    /// <summary>
    /// The container's own array, or an empty one when the container or its content is missing, so
    /// loops over it simply do not run and callers need no null check.
    /// </summary>
    private BIItem[] Slots => itemContainer.IsAlive() ? itemContainer.Content ?? Array.Empty<BIItem>() : Array.Empty<BIItem>();

    private static BIItemCollection? Database => CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;

    private bool HasAllReferences => itemContainer.IsAlive() && cellPrefab.IsAlive() && viewportContent != null && dragCell.IsAlive();

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        if (hub.IsAlive())
        {
            gameManager = hub.GetComponent<CGameManager>();
        }

        currentSelection = -1;
        currentSelectionAlt = -1;
        // With a reference missing, cells stays null and no error is logged here; RecreateCells is
        // the call that reports it.
        if (HasAllReferences)
        {
            cells = new BIUICell[Slots.Length];
            CreateCells();
        }
    }

    protected override void OnEnable() => LoadContainerContents();

    /// <summary>One cell per slot, in slot order, under <see cref="viewportContent"/>.</summary>
    public void CreateCells()
    {
        if (!itemContainer.IsAlive() || !cellPrefab.IsAlive() || viewportContent == null)
        {
            return;
        }

        var slots = Slots;
        if (cells == null || cells.Length != slots.Length)
        {
            cells = new BIUICell[slots.Length];
        }

        for (var i = 0; i < slots.Length; i++)
        {
            var cell = GameObject.Instantiate(cellPrefab.GameObject, viewportContent).GetComponent<BIUICell>()!;
            cell.dragCell = dragCell;
            // The slot record itself, not a copy, so a change made in the container shows as soon
            // as the cell is redrawn.
            cell.cellItem = slots[i];
            cell.container = this;
            // cellId stays the grid position for the cell's lifetime, while cellIdAlt is the slot
            // index and is rewritten by each load.
            cell.cellId = i;
            cell.cellIdAlt = i;
            cell.isDragAllowed = isDragAllowed;
            cell.isSelectionAllowed = isSelectionAllowed;
            cell.isQuestMoveAllowed = isQuestMoveAllowed;
            cell.showSmallInfoOnHold = isSmallInfoNeeded;
            cell.showInfoWithoutButtons = showInfoWithoutButtons;
            cell.SetContentSprite();
            cell.UpdateCounterText();
            cells[i] = cell;
        }

        if (showStorageCounter)
        {
            UpdateStorageCounter();
        }

        ResizeToMinimal();
    }

    /// <summary>Throws the cells away and makes them anew for the container's current slot count.</summary>
    public void RecreateCells()
    {
        if (viewportContent != null)
        {
            // Walks a copy of the child list, because SetParent(null) takes children out of the
            // list during the loop. Whatever sits under viewportContent goes, not only cells, so
            // nothing else should be parented there.
            foreach (var child in viewportContent.Children.ToArray())
            {
                child.SetParent(null);
                GameObject.Destroy(child.GameObject);
            }
        }

        // The selection pointed into the old cells, so it is dropped before the new ones are made.
        currentSelection = -1;
        currentSelectionAlt = -1;
        if (!HasAllReferences)
        {
            Log.Error("BIUIItemContainer has null properties : " + Name);
            cells = null;
            return;
        }

        cells = new BIUICell[Slots.Length];
        CreateCells();
    }

    /// <summary>Refills every cell from the container: passing slots are packed at the front.</summary>
    public void LoadContainerContents()
    {
        if (cells == null)
        {
            ResizeToMinimal();
            return;
        }

        if (itemContainer.IsAlive() && cellPrefab.IsAlive() && viewportContent != null)
        {
            itemContainer.UpdateFoodDurability();
            // Blanking every cell first means those beyond the last passing slot end up with
            // clearItem and slot index −1 instead of what an earlier filter left there.
            foreach (var cell in cells)
            {
                if (!cell.IsAlive())
                {
                    continue;
                }

                cell.cellItem = clearItem;
                cell.cellIdAlt = -1;
                cell.SetContentSprite();
                cell.UpdateCounterText();
                cell.Highlight(false);
            }

            FillPassingSlots();
        }

        if (showStorageCounter)
        {
            UpdateStorageCounter();
        }

        ResizeToMinimal();
    }

    private void FillPassingSlots()
    {
        var slots = Slots;
        var cellsNow = cells!;
        // Craft highlighting wins when both flags are set. In modes 1 and 2 a slot is treated as a
        // recipe and filtered by its product; in mode 0 it is filtered by its own type.
        var mode = CraftHighlighting ? 1 : learnHighlighting ? 2 : 0;
        var product = new BIItem();
        var database = Database;
        var inventory = CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;
        var next = 0;
        for (var j = 0; j < slots.Length && next < cellsNow.Length; j++)
        {
            var slot = slots[j];
            bool passes;
            bool highlighted;
            if (mode == 0)
            {
                passes = PassesFilter(slot) && !(noBuildingRecepies && slot.itemType == EBIItemType.Building);
                highlighted = passes && slot.id > 0;
            }
            else
            {
                ProductOf(slot, product, database);
                passes = PassesFilter(product) && !(noBuildingRecepies && slot.recipeType == EBIItemType.Building);
                // Without a live player inventory the recipes are still shown, only not
                // highlighted.
                highlighted = passes && inventory.IsAlive() &&
                              (mode == 1 ? inventory.CheckIfCanCraft(slot) : inventory.CheckIfCanLearn(slot));
            }

            if (!passes)
            {
                continue;
            }

            var cell = cellsNow[next++];
            if (!cell.IsAlive())
            {
                continue;
            }

            cell.cellIdAlt = j;
            cell.cellItem = slot;
            cell.SetContentSprite();
            cell.UpdateCounterText();
            cell.Highlight(highlighted);
        }
    }

    /// <summary>Copies the product of <paramref name="slot"/> into the pass's scratch record; a slot whose
    /// product the database lacks leaves the product of an earlier slot (or the empty record) in place.</summary>
    private static void ProductOf(BIItem slot, BIItem product, BIItemCollection? database)
    {
        var found = database.IsAlive() ? database.GetItemById(slot.idCraft) : null;
        if (found != null)
        {
            product.CopyValuesFrom(found);
        }
    }

    /// <summary>Any and ForcedAny let everything through; a recipe also passes by the type it makes.</summary>
    private bool PassesFilter(BIItem item) =>
        itemTypeFilter == EBIItemType.Any || itemTypeFilter == EBIItemType.ForcedAny || itemTypeFilter == item.itemType ||
        (item.itemType == EBIItemType.Recipe && itemTypeFilter == item.recipeType);

    /// <summary>"used\slots"; nothing for stores of 100 slots or more.</summary>
    public void UpdateStorageCounter()
    {
        if (storageCounterText == null)
        {
            return;
        }

        var slots = Slots;
        // The count comes from the container, so a filter does not change it: 3 filled slots of 20
        // give "3\20" whatever the grid shows.
        storageCounterText.Value = slots.Length >= 100
            ? ""
            : slots.Count(s => s.count > 0).ToString(CultureInfo.InvariantCulture) + "\\" + slots.Length.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows only as many cells as items of the filter's type (at least <see cref="minimalCellsCount"/>).</summary>
    public void ResizeToMinimal()
    {
        var slots = Slots;
        // The length check protects the loop at the end, which indexes cells by slot number. With
        // resizeToMinimal off, no cell is switched on or off here.
        if (!resizeToMinimal || cells == null || cells.Length < slots.Length)
        {
            return;
        }

        var database = Database;
        var product = new BIItem();
        var count = 0;
        foreach (var slot in slots)
        {
            if (slot.count <= 0)
            {
                continue;
            }

            // The type is compared directly, without the pass-through that PassesFilter gives Any
            // and ForcedAny, and only slots with units count. A recipe that does not match counts
            // by its product's type.
            if (slot.itemType == itemTypeFilter)
            {
                count++;
                continue;
            }

            if (slot.itemType == EBIItemType.Recipe)
            {
                ProductOf(slot, product, database);
                if (product.itemType == itemTypeFilter)
                {
                    count++;
                }
            }
        }

        // With 3 matches, a minimum of 8 and 20 slots, cells 0 to 7 are active and 8 to 19 are
        // not. Hiding the tail relies on the load having packed passing slots at the front.
        var shown = Math.Max(count, minimalCellsCount);
        for (var j = 0; j < slots.Length; j++)
        {
            if (cells[j].IsAlive())
            {
                cells[j].GameObject.SetActive(j < shown);
            }
        }
    }

    /// <summary>Selects the cell at position <paramref name="id"/> (−1: none) and tells the information
    /// objects and the report objects.</summary>
    public void DeselectOther(int id)
    {
        if (itemContainer.IsAlive())
        {
            itemContainer.UpdateFoodDurability();
        }

        var cellsNow = cells ?? Array.Empty<BIUICell>();
        if (id != -1 && id >= 0 && id < cellsNow.Length && cellsNow[id].IsAlive())
        {
            currentSelectionAlt = cellsNow[id].cellIdAlt;
        }

        currentSelection = id;
        var slotCount = Math.Min(Slots.Length, cellsNow.Length);
        for (var i = 0; i < slotCount; i++)
        {
            if (!cellsNow[i].IsAlive())
            {
                continue;
            }

            if (i == id)
            {
                cellsNow[i].SelectVisual();
            }
            else
            {
                cellsNow[i].Deselect();
            }
        }

        // The other grids get DeselectOnly, which sends no messages and touches no further grids,
        // so two grids that list each other do not call back and forth.
        foreach (var other in containersForDeselection ?? Array.Empty<BIUIItemContainer>())
        {
            if (other.IsAlive())
            {
                other.DeselectOnly();
            }
        }

        // Hiding comes before the item is sent, so an information object that is also in this list
        // ends up visible again.
        foreach (var hide in objectsToHideOnClick ?? Array.Empty<GameObject>())
        {
            if (hide.IsAlive())
            {
                hide.SetActive(false);
            }
        }

        // With id −1 this returns without a message, so the information objects keep what they
        // show; the report objects are told either way.
        SendSelectedItem(showAlter: true);
        SelectionReport();
    }

    private void SendSelectedItem(bool showAlter)
    {
        var cellsNow = cells ?? Array.Empty<BIUICell>();
        if (currentSelection < 0 || currentSelection >= cellsNow.Length || !cellsNow[currentSelection].IsAlive())
        {
            return;
        }

        var item = cellsNow[currentSelection].cellItem ?? clearItem;
        if (SelectionInfoObject.IsAlive())
        {
            SelectionInfoObject.SetActive(true);
            SelectionInfoObject.SendMessage(SelectedCellWithItemMessage, item, SendMessageOptions.DontRequireReceiver);
            if (SelectionInfoObjectAlter.IsAlive())
            {
                if (showAlter)
                {
                    SelectionInfoObjectAlter.SetActive(item.id != 0);
                }

                SelectionInfoObjectAlter.SendMessage(SelectedCellWithItemMessage, item, SendMessageOptions.DontRequireReceiver);
            }
        }

        if (SelectionInfoObjectNoButtons.IsAlive())
        {
            SelectionInfoObjectNoButtons.SetActive(true);
            SelectionInfoObjectNoButtons.SendMessage(SelectedCellWithItemNoButtonsMessage, item, SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>Clears the selection without telling anyone.</summary>
    public void DeselectOnly()
    {
        if (cells == null)
        {
            Log.Error("BIUIItemContainer has no actual cells and can't be deselected - " + GameObject.Name);
            return;
        }

        foreach (var cell in cells)
        {
            if (cell.IsAlive())
            {
                cell.Deselect();
            }
        }

        currentSelection = -1;
        currentSelectionAlt = -1;
    }

    /// <summary>"SelectionChanged" with this grid to every report object; each must answer it.</summary>
    public void SelectionReport()
    {
        foreach (var target in SelectionReportObjects ?? Array.Empty<GameObject>())
        {
            if (target.IsAlive())
            {
                target.SendMessage(SelectionChangedMessage, this, SendMessageOptions.RequireReceiver);
            }
        }
    }

    /// <summary>Sends the selected cell's item to the information objects again.</summary>
    public void SelectionInfoUpdate() => SendSelectedItem(showAlter: false);

    /// <summary>The grid's double-tap action on a slot.</summary>
    public void DoubleClickedCell(int slot)
    {
        var slots = Slots;
        if (slot < 0 || slot >= slots.Length)
        {
            return;
        }

        switch (doubleClickType)
        {
            case EBIUIItemContainerDoubleClickType.moveto:
                MoveTo(slots[slot]);
                break;
            case EBIUIItemContainerDoubleClickType.backpack:
                if (CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive())
                {
                    CGameManager.manager.playerInventory.UseItemInBackpack();
                }

                break;
            case EBIUIItemContainerDoubleClickType.clothes:
                Wear(slots[slot]);
                break;
        }
    }

    private BITemContainer? DoubleClickTarget(int index) =>
        doubleClickContainers != null && index < doubleClickContainers.Length && doubleClickContainers[index].IsAlive()
            ? doubleClickContainers[index]
            : null;

    private void MoveTo(BIItem slot)
    {
        var target = DoubleClickTarget(0);
        if (target == null)
        {
            return;
        }

        // The units move through a copy and the slot is emptied before the put, so they are never
        // in both places. If 6 of 10 units fit, the remaining 4 are written back into the same
        // slot record; if all fit, it stays empty.
        var moving = new BIItem(slot);
        slot.Clear();
        // The last argument leaves the target's storage refusal in force, unlike the forced return
        // in BIUIDrag.ReturnCarried.
        var rest = target.PutItem(moving, out _, false, false);
        if (rest.count > 0)
        {
            slot.CopyValuesFrom(rest);
        }

        target.UpdateUI();
        itemContainer!.UpdateUI();
    }

    private void Wear(BIItem slot)
    {
        // Clothes of any other type have no target, so a double tap on them changes nothing.
        var target = slot.clothesType switch
        {
            EBIItemClothesType.hat => DoubleClickTarget(0),
            EBIItemClothesType.vest => DoubleClickTarget(1),
            _ => null,
        };
        if (target == null || target.Content == null || target.Content.Length == 0)
        {
            return;
        }

        // The exchange is with the target's first slot only, so a piece already worn there comes
        // back into the tapped slot rather than needing a free one.
        slot.SwapParameters(target.Content[0]);
        target.UpdateUI();
        if (target.uiContainer.IsAlive())
        {
            // Selects the first cell of the target's grid, which also sends its item to that
            // grid's information objects.
            target.uiContainer.DeselectOther(0);
        }

        itemContainer!.UpdateUI();
    }

    public void ShowProgressBar()
    {
        if (progressBar.IsAlive())
        {
            progressBar.GameObject.SetActive(true);
        }
    }

    public void ShowProgressBar(bool show)
    {
        if (progressBar.IsAlive())
        {
            progressBar.GameObject.SetActive(show);
        }
    }

    /// <summary>
    /// Before the grid is built only the field changes, and the next load with cells present
    /// applies it.
    /// </summary>
    public void SetFilter(EBIItemType filter)
    {
        itemTypeFilter = filter;
        LoadContainerContents();
    }

    public void SetFilterAny() => SetFilter(EBIItemType.Any);

    public void SetFilterResource() => SetFilter(EBIItemType.Resource);

    public void SetFilterFood() => SetFilter(EBIItemType.Food);

    public void SetFilterWeapons() => SetFilter(EBIItemType.Weapon);

    public void SetFilterBuilding() => SetFilter(EBIItemType.Building);

    public void SetFilterClothes() => SetFilter(EBIItemType.Clothes);

    public void SetFilterQuests() => SetFilter(EBIItemType.Quest);
}
