using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Generation;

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

    /// <summary>The world container's page beside the backpack: its grid, the button that opens it from the
    /// backpack page (with its caption and info button) and the info panel.</summary>
    public GameObject? containerPage;
    public BIUIItemContainer? containerGrid;
    public GameObject? containerButton;
    public Text? containerButtonText;
    public GameObject? containerInfoButton;
    public GameObject? containerInfo;
    public Text? containerInfoText;

    /// <summary>The placement menu, its building (recipes) and placing (backpack items) pages with their grids, the
    /// marker's turn and build buttons, and the marker itself, made from its template into the world.</summary>
    public GameObject? placementMenu;
    public GameObject? buildingPage;
    public GameObject? placingPage;
    public BIUIItemContainer? placementRecipesGrid;
    public BIUIItemContainer? placementBackpackGrid;
    public CClickReporter[] markerButtons = Array.Empty<CClickReporter>();
    public GameObject? buildMarkerTemplate;

    /// <summary>The lock-picking screen, its game and its help.</summary>
    public GameObject? lockPicking;
    public CLocker? locker;
    public GameObject? lockerHelp;

    /// <summary>Pages of what the game does not have yet, each a captioned panel. The statistics page is the
    /// player's own, on his HUD.</summary>
    public GameObject? mapPage;
    public CMapDrawer? mapDrawer;
    public GameObject? questsPage;
    public GameObject? petsPage;
    public GameObject? storePage;
    public GameObject? libraryPage;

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
            hub.uiLockerHelp = lockerHelp;
            hub.uiPets = petsPage;
            hub.uiStore = storePage;
            hub.uiMap = mapPage;
            if (!hub.mapDrawer.IsAlive())
            {
                hub.mapDrawer = mapDrawer;
            }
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

        inventory.uiInventoryContainer = containerPage;
        inventory.biUIInventoryContainer = containerGrid;
        inventory.buttonContainerObject = containerButton;
        inventory.buttonContainerText = containerButtonText;
        inventory.buttonContainerInfo = containerInfoButton;
        inventory.uiContainerInfo = containerInfo;
        inventory.uiContainerInfoText = containerInfoText;
        inventory.uiLocker = lockPicking;
        inventory.locker = locker;
        inventory.uiMap = mapPage;
        inventory.uiQuests = questsPage;
        inventory.uiLibrary = libraryPage;
        BindPlacement(inventory);
    }

    /// <summary>The placement grids show the building recipes and the building items without being their
    /// containers' main views, and report their selection for the preview; the marker comes into the world.</summary>
    private void BindPlacement(CPlayerInventory inventory)
    {
        inventory.uiPlacement = placementMenu;
        inventory.uiBuilding = buildingPage;
        inventory.uiPlacing = placingPage;
        inventory.uiPlacementRecepies = placementRecipesGrid;
        inventory.uiBuildingInventoryBackpackUI = placementBackpackGrid;
        Report(placementRecipesGrid, inventory.inventoryRecepies, inventory);
        Report(placementBackpackGrid, inventory.inventoryBackpack, inventory);
        if (!inventory.buildingMarkerObject.IsAlive() && buildMarkerTemplate.IsAlive())
        {
            inventory.buildingMarkerObject = GameObject.Instantiate(buildMarkerTemplate);
            inventory.buildingMarkerObject.Name = buildMarkerTemplate.Name;
        }

        foreach (var button in markerButtons ?? [])
        {
            if (button.IsAlive())
            {
                button.reportTo = inventory.buildingMarkerObject;
            }
        }
    }

    /// <summary>The grid shows the container and is its main view; a grid whose selection the inventory acts on
    /// reports it to the inventory.</summary>
    private static void Bind(BIUIItemContainer? grid, BITemContainer? container, CPlayerInventory? reportTo)
    {
        if (!grid.IsAlive() || !container.IsAlive())
        {
            return;
        }

        container.uiContainer = grid;
        Report(grid, container, reportTo);
    }

    /// <summary>The grid shows the container and reports its selection to the inventory.</summary>
    private static void Report(BIUIItemContainer? grid, BITemContainer? container, CPlayerInventory? reportTo)
    {
        if (!grid.IsAlive() || !container.IsAlive())
        {
            return;
        }

        grid.itemContainer = container;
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

    public void OpenInventory() => Inventory?.OpenInventory();

    public void OpenInventoryCraft() => Inventory?.OpenInventoryCraft();

    public void OpenInventoryContainer() => Inventory?.OpenInventoryContainer();

    public void OpenCraft() => Inventory?.OpenCraft();

    public void OpenLearn() => Inventory?.OpenLearn();

    public void OpenClothes() => Inventory?.OpenClothes();

    public void OpenStats() => Inventory?.OpenStats();

    public void OpenLibrary() => Inventory?.OpenLibrary();

    public void OpenPets() => Inventory?.OpenPets();

    public void OpenStore() => Inventory?.OpenStore();

    public void StoreOpened() => Inventory?.StoreOpened();

    public void OpenQuests() => Inventory?.OpenQuests();

    /// <summary>The quest log's close: the tab bar goes with it.</summary>
    public void CloseQuests()
    {
        HideTabBar();
        Inventory?.CloseQuests();
    }

    public void OpenMap(bool forced) => Inventory?.OpenMap(forced);

    public void CloseMap() => Inventory?.CloseMap();

    public void DefaultButtonClickSound_CloseMap() => Inventory?.DefaultButtonClickSound_CloseMap();

    public void OpenPlacement() => Inventory?.OpenPlacement();

    public void SwitchToBuildingInPlacementMenu() => Inventory?.SwitchToBuildingInPlacementMenu();

    public void SwitchToPlacingInPlacementMenu() => Inventory?.SwitchToPlacingInPlacementMenu();

    public void TakeAllFromContainer() => Inventory?.TakeAllFromContainer();

    public void ShowContainerInfo() => Inventory?.ShowContainerInfo();

    public void ShowBackpackItems() => Inventory?.ShowBackpackItems();

    public void ShowQuestItems() => Inventory?.ShowQuestItems();

    public void CloseLockPick() => Inventory?.CloseLockPick();

    public void LockerHelpNoNeed() => Inventory?.LockerHelpNoNeed();

    /// <summary>The close buttons of the screen's pages: every page and the tab bar go, the player is let go.</summary>
    public void Close()
    {
        if (Inventory is not { } inventory)
        {
            return;
        }

        inventory.HideInventoryPages();
        HideTabBar();
        inventory.CloseInventory();
    }

    private void HideTabBar()
    {
        if (tabBar.IsAlive())
        {
            tabBar.GameObject.SetActive(false);
        }
    }

    /// <summary>The container page's close: as <see cref="Close"/>, with the storage's own sound.</summary>
    public void CloseStorage()
    {
        Close();
        Inventory?.CloseStorageContainer();
    }
}
