using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The root of the player's inventory screen, a template of its own: it ties the screen's grids, pages,
/// panels and dialogs to the player's containers, his inventory and the hub, which live outside the screen's
/// file, and passes the screen's buttons on to the inventory. It runs after the containers have made their
/// slots and before the grids make their cells.</summary>
[ExecutionOrder(-95)]
public class CPlayerInventoryScreen : Component
{
    public BIUIItemContainer? backpackGrid;
    public BIUIItemContainer? recipesGrid;
    public BIUIItemContainer? learnableGrid;
    public BIUIItemContainer? clothesGrid;
    public BIUIItemContainer? hatGrid;
    public BIUIItemContainer? vestGrid;
    /// <summary>The whole screen; the backpack grid's side, shown with the backpack and the craft pages; the
    /// backpack's information side; the craft, learn and clothes pages.</summary>
    public GameObject? screen;
    public GameObject? backpackPage;
    public GameObject? backpackInfo;
    public GameObject? craftPage;
    public GameObject? learnPage;
    public GameObject? clothesPage;
    public BUISplitter? splitter;
    public GameObject? splitButton;
    public CUIItemRepairDialogue? repairDialog;
    public BISimpleSelectionInfo? holdInfo;
    public CUIInventoryMenu? tabBar;
    public GameObject? note;
    public Text? noteText;
    public GameObject? insufficientResources;

    /// <summary>The inventory the screen belongs to: the player's it sits under, else the hub's.</summary>
    public CPlayerInventory? Inventory { get; private set; }

    protected override void OnCreate()
    {
        Inventory = GetComponentInParent<CPlayerInventory>();
        if (!Inventory.IsAlive())
        {
            Inventory = CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;
        }

        var inventory = Inventory;
        if (inventory.IsAlive())
        {
            BindInventory(inventory);
        }

        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (hub != null)
        {
            hub.uiSmallSelectionItemInfo = holdInfo;
            hub.uiInventoryMenu = tabBar;
            hub.uiNote = note;
            hub.uiNoteText = noteText;
            hub.uiInsufficentResources = insufficientResources;
        }
    }

    private void BindInventory(CPlayerInventory inventory)
    {
        Bind(backpackGrid, inventory.inventoryBackpack, inventory);
        Bind(recipesGrid, inventory.inventoryRecepies, null);
        Bind(learnableGrid, inventory.inventoryRecepiesAll, null);
        Bind(clothesGrid, inventory.inventoryClothes, null);
        Bind(hatGrid, inventory.inventoryHat, inventory);
        Bind(vestGrid, inventory.inventoryVest, inventory);
        if (clothesGrid.IsAlive() && inventory.inventoryHat.IsAlive() && inventory.inventoryVest.IsAlive())
        {
            clothesGrid.doubleClickContainers = [inventory.inventoryHat, inventory.inventoryVest];
        }

        if (repairDialog.IsAlive() && !repairDialog.container.IsAlive())
        {
            repairDialog.container = inventory.inventoryBackpack;
        }

        inventory.biUIInventoryBackpack = backpackGrid;
        inventory.uiBackpack = backpackGrid;
        inventory.uiHat = hatGrid;
        inventory.uiVest = vestGrid;
        inventory.uiInventoryUIObject = screen;
        inventory.uiInventory = backpackInfo;
        inventory.uiInventoryCraft = backpackPage;
        inventory.uiCraft = craftPage;
        inventory.uiLearn = learnPage;
        inventory.uiClothes = clothesPage;
        inventory.splitter = splitter;
        inventory.splitterUIButton = splitButton;
    }

    /// <summary>The grid shows the container and is its main view; a grid whose selection the inventory acts on
    /// reports it to the inventory.</summary>
    private static void Bind(BIUIItemContainer? grid, BITemContainer? container, CPlayerInventory? reportTo)
    {
        if (!grid.IsAlive() || !container.IsAlive())
        {
            return;
        }

        grid.itemContainer = container;
        container.uiContainer = grid;
        if (reportTo != null && !(grid.SelectionReportObjects ?? []).Contains(reportTo.GameObject))
        {
            grid.SelectionReportObjects = [.. grid.SelectionReportObjects ?? [], reportTo.GameObject];
        }
    }

    public void UseItemInBackpack(RectTransform? button) => Inventory?.UseItemInBackpack(button);

    public void CraftItem(RectTransform? button) => Inventory?.CraftItem(button);

    public void LearnSelectedRecipe(RectTransform? button) => Inventory?.LearnSelectedRecipe(button);

    public void DropItemFromBackpack() => Inventory?.DropItemFromBackpack();

    public void DestroyItemFromBackpack() => Inventory?.DestroyItemFromBackpack();

    public void DestroyItemFromClothes() => Inventory?.DestroyItemFromClothes();

    public void ShowSplitter() => Inventory?.ShowSplitter();

    public void HideSplitter() => Inventory?.HideSplitter();

    public void CraftSound() => Inventory?.CraftSound();

    public void DefaultButtonClickSound() => Inventory?.DefaultButtonClickSound();
}
