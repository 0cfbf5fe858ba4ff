using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Inventory;

/// <summary>Opening and closing the inventory screen's panels (backpack, world container, craft, learn, quests, pets,
/// shop, stats, library, clothes, map), the lock-picking screen and the button that opens the nearest container.
/// Each opening leaves exactly its own locks on the player: A the actions lock, M the mouse lock, R the tap lock
/// (released now or 0.2 s later), besides the attack and raft locks.</summary>
public partial class CPlayerInventory
{
    /// <summary>Stored 1 once the player said he needs no lock-picking help.</summary>
    public const string LockerHelpKey = "LockerHelp";

    /// <summary>The map opens centred on the marker of this reveal id.</summary>
    public const int MapFocusMarkerId = 666;

    /// <summary>Interface text "Container", the caption of a container without a name of its own.</summary>
    public const int ContainerCaptionTextId = 21;

    private CGameManager? PanelsHub => gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;

    /// <summary>The "OpenInventory" input and take-all: the backpack page with the player held still.</summary>
    public virtual void OpenInventoryCraft()
    {
        SetAttackLock(false);
        SwitchToBuilderMode(false);
        CloseAll();
        ShowBackpackPages(withInfo: true);
        LockActionsNow(true);
        LockTapsNow(true);
        ShowTab(EUIInventoryMenuButtonTypes.backpack);
        Play(SoundEventInstance_env_open_backpack);
        UpdateCOntainerButton();
    }

    /// <summary>The backpack tab: the same page, but the player may walk on.</summary>
    public void OpenInventory()
    {
        HideShopAndPets();
        CloseAll();
        var gridShown = biUIInventoryBackpack.IsAlive() && biUIInventoryBackpack.GameObject.ActiveInHierarchy;
        ShowBackpackPages(withInfo: true);
        LockTapsNow(true);
        ShowTab(EUIInventoryMenuButtonTypes.backpack);
        if (biUIInventoryContainer.IsAlive())
        {
            biUIInventoryContainer.LoadContainerContents();
        }

        if (gridShown && biUIInventoryBackpack.IsAlive())
        {
            biUIInventoryBackpack.SelectionInfoUpdate();
        }
        else
        {
            ShowBackpackItems();
        }

        UpdateCOntainerButton();
        Play(SoundEventInstance_env_open_backpack);
    }

    /// <summary>"openChest": the nearest world container beside the backpack. Stats, library and learn stay as they
    /// are, and so do the actions and mouse locks.</summary>
    public virtual void OpenInventoryContainer()
    {
        HideShopAndPets();
        Hide(uiClothes);
        Hide(PanelsHub?.cameraClothesLight);
        Hide(uiInventory);
        Hide(uiCraft);
        Hide(uiQuests);
        Hide(uiMap);
        HidePlacement();
        Show(uiInventoryCraft);
        Show(uiInventoryContainer);
        Show(uiInventoryUIObject);
        LockTapsNow(true);
        SetAttackLock(false);
        Play(SoundEventInstance_env_open_storage);
        SwitchToBuilderMode(false);
        ShowNearestContainer();
        ShowBackpackItems();
        UpdateCOntainerButton();
    }

    /// <summary>The container grid shows the nearest container; a locked chest's slots stay hidden.</summary>
    private void ShowNearestContainer()
    {
        var grid = biUIInventoryContainer;
        var container = nearestContainer;
        if (!container.IsAlive() || (chestToOpenWithLocker.IsAlive() && chestToOpenWithLocker.locked))
        {
            Hide(grid.IsAlive() ? grid.GameObject : null);
            return;
        }

        if (!grid.IsAlive())
        {
            return;
        }

        grid.GameObject.SetActive(true);
        container.uiContainer = grid;
        grid.itemContainer = container;
        grid.RecreateCells();
        grid.LoadContainerContents();
        ShowTab(EUIInventoryMenuButtonTypes.backpack);
        Hide(PanelsHub?.uiInventoryInfoText);
    }

    /// <summary>The work bench and the craft tab.</summary>
    public virtual void OpenCraft()
    {
        HideShopAndPets();
        CloseAll();
        Show(uiInventoryCraft);
        Show(uiCraft);
        LockActionsNow(true);
        LockTapsNow(true);
        ShowTab(EUIInventoryMenuButtonTypes.craft);
        SwitchToBuilderMode(false);
    }

    public void OpenLearn()
    {
        HideShopAndPets();
        CloseAll();
        Show(uiLearn);
        LockActionsNow(true);
        LockTapsNow(true);
        ShowTab(EUIInventoryMenuButtonTypes.learn);
        SwitchToBuilderMode(false);
    }

    /// <summary>The map, without the tab bar, on the marker the quest log asks for. <paramref name="forced"/> is
    /// not read.</summary>
    public virtual void OpenMap(bool forced = false)
    {
        var hub = PanelsHub;
        CloseAll();
        HideTabBar();
        Show(uiMap);
        LockEverything();
        SetAttackLock(false);
        if (hub?.world is { } world && world.IsAlive())
        {
            world.UpdateMap();
        }

        SwitchToBuilderMode(false);
        if (hub?.mapDrawer is { } map && map.IsAlive())
        {
            map.FocusViewOnMarker(MapFocusMarkerId);
        }

        if (hub?.unseenUpdatesMap is { } badge && badge.IsAlive())
        {
            badge.SeenAll();
        }

        Play(SoundEventInstance_env_open_map);
    }

    public virtual void OpenQuests()
    {
        CloseAll();
        Show(uiQuests);
        LockEverything();
        SetAttackLock(false);
        ShowTab(EUIInventoryMenuButtonTypes.quests);
        SwitchToBuilderMode(false);
        RebuildQuestLog();
        if (PanelsHub?.unseenUpdatesQuests is { } badge && badge.IsAlive())
        {
            badge.SeenAll();
        }
    }

    public void OpenPets() => OpenHubPage(EUIInventoryMenuButtonTypes.pets, PanelsHub?.uiPets);

    public void OpenStore() => OpenHubPage(EUIInventoryMenuButtonTypes.shop, PanelsHub?.uiStore);

    /// <summary>The pets and shop pages belong to the hub; the tab bar shows their tab before the rest closes.</summary>
    private void OpenHubPage(EUIInventoryMenuButtonTypes tab, GameObject? page)
    {
        ShowTab(tab);
        CloseAll();
        Show(page);
        LockEverything();
        SetAttackLock(false);
        ShowTab(tab);
        RebuildQuestLog();
    }

    public void OpenStats() => OpenPlainPage(uiStats);

    public void OpenLibrary() => OpenPlainPage(uiLibrary);

    public void OpenClothes()
    {
        OpenPlainPage(uiClothes);
        Show(PanelsHub?.cameraClothesLight);
        MoveClothesToClothesContainer();
    }

    /// <summary>Stats, library and clothes leave the tab bar as it is.</summary>
    private void OpenPlainPage(GameObject? page)
    {
        CloseAll();
        Show(page);
        LockEverything();
    }

    public void CloseMap()
    {
        LockActionsNow(false);
        LockMouseNow(false);
        Hide(uiMap);
        ReleaseTapsLater();
        if (PanelsHub?.mapDrawer is { } map && map.IsAlive())
        {
            map.CloseMap();
        }
    }

    /// <summary>The quest log's close and the end of a dialogue. Taps reach the world again only 0.2 s later, so
    /// the tap that closed it does not land in the world too: the tap lock taken off by closing everything is
    /// taken again until then.</summary>
    public virtual void CloseQuests()
    {
        CloseAll();
        LockTapsNow(true);
        ReleaseTapsLater();
        LockActionsNow(false);
        LockMouseNow(false);
        Hide(uiQuests);
    }

    /// <summary>The inventory's close buttons; they hide the panels themselves.</summary>
    public void CloseInventory()
    {
        LockActionsNow(false);
        LockMouseNow(false);
        ReleaseTapsLater();
        Play(SoundEventInstance_env_close_backpack);
    }

    public void QuestDialogClosed()
    {
        LockActionsNow(false);
        LockMouseNow(false);
        ReleaseTapsLater();
    }

    public void CloseStorageContainer() => Play(SoundEventInstance_env_close_storage);

    /// <summary>Every page the inventory screen's close buttons hide, the placement menu and build mode excepted.</summary>
    public void HideInventoryPages()
    {
        var hub = PanelsHub;
        Hide(hub?.cameraClothesLight);
        Hide(uiStats);
        Hide(uiLibrary);
        Hide(uiClothes);
        Hide(uiQuests);
        Hide(uiInventoryCraft);
        Hide(uiCraft);
        Hide(uiInventory);
        Hide(uiInventoryContainer);
        Hide(uiInventoryUIObject);
        Hide(uiMap);
        HideShopAndPets();
        Hide(uiLearn);
    }

    /// <summary>The backpack grid shows the backpack, and its cells may be dragged.</summary>
    public void ShowBackpackItems() => BindBackpackGrid(inventoryBackpack, drag: true);

    /// <summary>The backpack grid shows the quest items, every type, and nothing can be dragged out.</summary>
    public void ShowQuestItems()
    {
        if (biUIInventoryBackpack.IsAlive())
        {
            biUIInventoryBackpack.itemTypeFilter = EBIItemType.Any;
        }

        BindBackpackGrid(inventoryQuest, drag: false);
    }

    private void BindBackpackGrid(BITemContainer? container, bool drag)
    {
        var grid = biUIInventoryBackpack;
        if (!grid.IsAlive())
        {
            return;
        }

        grid.itemContainer = container;
        grid.isDragAllowed = drag;
        grid.RecreateCells();
        grid.LoadContainerContents();
    }

    /// <summary>The button that opens the nearest container, captioned with its name; its info button only for a
    /// container that stands for an item.</summary>
    public void UpdateCOntainerButton()
    {
        var container = nearestContainer;
        if (!container.IsAlive() || !container.uiContainer.IsAlive())
        {
            Hide(buttonContainerObject);
            return;
        }

        Show(buttonContainerObject);
        if (buttonContainerText != null)
        {
            var language = PanelsHub?.currentLanguage ?? TextAutoTranslateLanguageTag.EN;
            var own = container.nameContainer.IsAlive() ? container.nameContainer.TranslationFor(language) : null;
            buttonContainerText.Value = own ?? PanelsText(ContainerCaptionTextId);
        }

        container.uiContainer.ShowProgressBar(false);
        if (buttonContainerInfo.IsAlive())
        {
            buttonContainerInfo.SetActive(container.containerItemId > 0);
        }
    }

    /// <summary>The container info button: what the item the container stands for says of itself.</summary>
    public void ShowContainerInfo()
    {
        Play(SoundEventInstance_button_click);
        Show(uiContainerInfo);
        var item = nearestContainer.IsAlive() ? Database?.GetItemById(nearestContainer.containerItemId) : null;
        if (uiContainerInfoText != null)
        {
            uiContainerInfoText.Value = item?.localizedDescription ?? "";
        }
    }

    /// <summary>"picklockChest": the lock-picking game over the play screen, which is hidden; the player is held
    /// still as on a raft. Its help shows until the player says he needs it no more.</summary>
    public virtual void OpenLockPick()
    {
        var hub = PanelsHub;
        if (hub?.mapDrawer is { } map && map.IsAlive())
        {
            map.HideCustomMarkerOnScreen();
        }

        Hide(uiWalkButton);
        Hide(uiPickButton);
        Show(locker.IsAlive() ? locker.GameObject : null);
        Hide(hub?.uiQuickbarContainer);
        Hide(hub?.playerControlUI);
        Show(uiLocker);
        SetRaftLock(true);
        if (Settings.GetInt(LockerHelpKey, 0) == 0)
        {
            Show(hub?.uiLockerHelp);
        }
    }

    /// <summary>The help's button: the lock-picking help never shows again, in this game or any other.</summary>
    public void LockerHelpNoNeed() => Settings.SetInt(LockerHelpKey, 1);

    /// <summary>The game ran out of picks, or the player gave up.</summary>
    public virtual void CloseLockPick()
    {
        var hub = PanelsHub;
        Show(hub?.uiQuickbarContainer);
        Show(hub?.playerControlUI);
        Show(uiWalkButton);
        Hide(locker.IsAlive() ? locker.GameObject : null);
        Hide(uiLocker);
        SetRaftLock(false);
        if (hub?.mapDrawer is { } map && map.IsAlive())
        {
            map.ShowCustomMarkerOnScreenIfWasActive();
        }
    }

    /// <summary>The lock opened: the game closes and the chest is unlocked.</summary>
    public virtual void LockUnlocked()
    {
        CloseLockPick();
        LockActionsNow(false);
        if (chestToOpenWithLocker.IsAlive())
        {
            chestToOpenWithLocker.UnlockChest();
        }
    }

    /// <summary>The shop buttons: the store-opened report, when the reporter exists.</summary>
    public void StoreOpened()
    {
        if (AnalyticsReporter.Instance.IsAlive())
        {
            AnalyticsReporter.Instance.ReportStoreOpened();
        }
    }

    private void ShowBackpackPages(bool withInfo)
    {
        if (withInfo)
        {
            Show(uiInventory);
        }

        Show(uiInventoryCraft);
        Show(uiInventoryUIObject);
    }

    private void HideShopAndPets()
    {
        var hub = PanelsHub;
        Hide(hub?.uiPets);
        Hide(hub?.uiStore);
    }

    /// <summary>The placement menu and the marker always go together.</summary>
    private void HidePlacement()
    {
        Hide(uiPlacement);
        Hide(buildingMarkerObject);
    }

    /// <summary>The tab bar shown, with the tab raised.</summary>
    private void ShowTab(EUIInventoryMenuButtonTypes tab)
    {
        var bar = PanelsHub?.uiInventoryMenu;
        if (bar.IsAlive())
        {
            bar.GameObject.SetActive(true);
            bar.Activate(tab);
        }
    }

    private void HideTabBar()
    {
        var bar = PanelsHub?.uiInventoryMenu;
        Hide(bar.IsAlive() ? bar.GameObject : null);
    }

    private void RebuildQuestLog()
    {
        var quests = questsDataBase.IsAlive() ? questsDataBase : PanelsHub?.questDataBase;
        if (quests.IsAlive())
        {
            quests.LoadActiveToTable();
        }
    }

    /// <summary>An interface text of the hub's translations in the current language; "" without them.</summary>
    private string PanelsText(int id)
    {
        var translations = PanelsHub?.translations;
        return translations.IsAlive() ? translations.GetTranslationNameFor(id) : "";
    }

    private void LockEverything()
    {
        LockActionsNow(true);
        LockMouseNow(true);
        LockTapsNow(true);
    }

    private void LockActionsNow(bool locked)
    {
        if (c_interaction.IsAlive())
        {
            c_interaction.LockActions(locked);
        }
    }

    private void LockMouseNow(bool locked)
    {
        if (c_interaction.IsAlive())
        {
            c_interaction.LockMouse(locked);
        }
    }

    private void LockTapsNow(bool locked)
    {
        if (c_interaction.IsAlive())
        {
            c_interaction.LockMouseRaycastNow(locked);
        }
    }

    /// <summary>R later: the tap lock comes off 0.2 s from now, unless someone takes it again meanwhile.</summary>
    private void ReleaseTapsLater()
    {
        if (c_interaction.IsAlive())
        {
            c_interaction.LockMouseRaycast(false);
        }
    }

    private void SetAttackLock(bool locked)
    {
        if (c_interaction.IsAlive())
        {
            c_interaction.attackLock = locked;
        }
    }

    private void SetRaftLock(bool locked)
    {
        if (c_interaction.IsAlive())
        {
            c_interaction.raftLock = locked;
        }
    }
}
