/*
 * Runs the player's inventory operations by name and compares the state of the screen before and
 * after. Rows holds the expectations in a small string notation, Cases pairs each row with both
 * starting states, and the theory resolves "=" and ALL against a snapshot taken just before Run.
 * SetEverything has to come before that snapshot, because it fixes panels, locks and tab and
 * clears the sound log that Started reads. The remaining tests follow the tap lock over simulated
 * time and check the lock-picking help, the container screens, the shop report and the quest item
 * view.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Each panel operation from a screen with every panel shown and every lock set, and from one with nothing
/// shown and no lock: which objects it shows and hides, the locks it leaves (the tap lock now and 0.21 s later), the
/// tab it raises and the sound it plays. Objects a row names in neither list keep what they had.</summary>
public sealed class PanelOperationTests : PanelsTest
{
    /// <summary>
    /// Does not reach the seven LockPickingParts, so a row that uses it also claims that those
    /// objects keep the state they had.
    /// </summary>
    private const string All = "ALL";

    public PanelOperationTests() => Start(backpack: "_,_", quickbar: "_,_");

    /// <summary>Operation; shown; hidden (ALL: every inventory panel not shown); locks A M R attack raft after, each 1,
    /// 0 or = (as it was); R 0.21 s later; tab (= as it was); sound started.</summary>
    public static TheoryData<string, string, string, string, string, string> Rows() => new()
    {
        { "OpenInventoryCraft", "uiInventory uiInventoryCraft uiInventoryUIObject", All, "1 0 1 0 =", "1", "backpack event:/Env/OpenBackpack" },
        { "OpenInventory", "uiInventory uiInventoryCraft uiInventoryUIObject", All, "0 0 1 = =", "1", "backpack event:/Env/OpenBackpack" },
        { "OpenInventoryContainer", "uiInventoryCraft uiInventoryContainer uiInventoryUIObject",
          "uiPets uiStore uiClothes cameraClothesLight uiInventory uiCraft uiQuests uiMap uiPlacement marker", "= = 1 0 =", "1", "= event:/Env/OpenStorage" },
        { "OpenCraft", "uiInventoryCraft uiCraft", All, "1 0 1 = =", "1", "craft" },
        { "OpenLearn", "uiLearn", All, "1 0 1 = =", "1", "learn" },
        { "OpenMap", "uiMap", All, "1 1 1 0 =", "1", "none event:/Env/OpenMap" },
        { "OpenQuests", "uiQuests", All, "1 1 1 0 =", "1", "quests" },
        { "OpenPets", "uiPets", All, "1 1 1 0 =", "1", "pets" },
        { "OpenStore", "uiStore", All, "1 1 1 0 =", "1", "shop" },
        { "OpenStats", "uiStats", All, "1 1 1 = =", "1", "=" },
        { "OpenLibrary", "uiLibrary", All, "1 1 1 = =", "1", "=" },
        { "OpenClothes", "uiClothes cameraClothesLight", All, "1 1 1 = =", "1", "=" },
        { "CloseMap", "", "uiMap", "0 0 = = =", "0", "=" },
        { "CloseQuests", "", All, "0 0 1 = =", "0", "=" },
        { "CloseInventory", "", "", "0 0 = = =", "0", "= event:/Env/CloseBackpack" },
        { "QuestDialogClosed", "", "", "0 0 = = =", "0", "=" },
        { "CloseStorageContainer", "", "", "= = = = =", "=", "= event:/Env/CloseStorage" },
        { "OpenLockPick", "uiLocker locker uiLockerHelp", "uiQuickbarContainer playerControlUI uiWalkButton uiPickButton", "= = = = 1", "=", "=" },
        { "CloseLockPick", "uiQuickbarContainer playerControlUI uiWalkButton", "uiLocker locker", "= = = = 0", "=", "=" },
        { "LockUnlocked", "uiQuickbarContainer playerControlUI uiWalkButton", "uiLocker locker", "0 = = = 0", "=", "=" },
    };

    /// <summary>
    /// Appends the starting state as a seventh argument, which turns the 20 rows into 40 cases.
    /// Both states are needed: a panel that gets hidden is noticed only when it was on before, and
    /// one that gets shown only when it was off.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        Rows().SelectMany(row => new[] { true, false }.Select(on => row.Concat(new object[] { on }).ToArray()));

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_operation_leaves_its_panels_locks_tab_and_sound(string operation, string shown, string hidden, string locks, string tapLockLater,
        string tabAndSound, bool fromEverything)
    {
        // Also empties the sound log, so Started below reports only what the operation itself
        // plays.
        SetEverything(fromEverything);
        // Read before Run because "=" in the tab column means this value: "build" when everything
        // was on, "none" when the bar was hidden.
        var tabBefore = RaisedTab;
        var startLocks = Locks().Split(' ');
        var before = Panels.Keys.ToDictionary(n => n, n => Panels[n].ActiveSelf);

        Run(operation);

        var shownNames = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var hiddenNames = hidden == All
            ? InventoryPanels.Except(shownNames).ToArray()
            : hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A name in the shown list wins; otherwise an object stays on only if it was on and is not
        // listed as hidden. CloseMap from the full screen hides uiMap alone, so 22 of the 23
        // objects are expected to remain.
        var expected = Panels.Keys.Where(n => shownNames.Contains(n) || (!hiddenNames.Contains(n) && before[n]));
        // Gives both sides of the comparison the same order, since Shown lists names in the order
        // it receives them and the rows name them in any order.
        var universe = InventoryPanels.Concat(LockPickingParts).ToArray();
        Assert.Equal(string.Join(" ", universe.Where(expected.Contains)), Shown(universe));

        // Replaces each "=" with the lock's starting value at the same position. "1 0 1 = ="
        // becomes "1 0 1 1 1" when every lock was set and "1 0 1 0 0" when none was.
        var wantLocks = locks.Split(' ').Select((w, i) => w == "=" ? startLocks[i] : w);
        Assert.Equal(string.Join(" ", wantLocks), Locks());

        // The first word is the tab and the optional second word the sound. A row such as "craft"
        // has no second word and so demands that no sound event was started.
        var parts = tabAndSound.Split(' ');
        Assert.Equal(parts[0] == "=" ? tabBefore : parts[0], RaisedTab);
        Assert.Equal(parts.Length > 1 ? parts[1] : "", Started());

        // Index 2 is the tap lock in the "A M R attack raft" order that Locks writes, the only
        // lock looked at again after the wait.
        var wantLater = tapLockLater == "=" ? startLocks[2] : tapLockLater;
        Host.StepSeconds(0.21f);
        Assert.Equal(wantLater == "1", Controller.mouseLockRaycast);
    }

    /// <summary>
    /// Calls the operation a row names. A new row needs a public method of exactly that name
    /// without parameters, or a case of its own here; a misspelt name ends in a null reference when
    /// Invoke is reached.
    /// </summary>
    private void Run(string operation)
    {
        switch (operation)
        {
            // Called directly because the row's OpenMap takes a bool, which the lookup by empty
            // parameter list below would not match.
            case "OpenMap":
                Inventory.OpenMap(false);
                break;
            default:
                typeof(CPlayerInventory).GetMethod(operation, Type.EmptyTypes)!.Invoke(Inventory, null);
                break;
        }
    }

    [Theory]
    [InlineData("CloseMap")]
    [InlineData("CloseQuests")]
    [InlineData("CloseInventory")]
    [InlineData("QuestDialogClosed")]
    public void Taps_reach_the_world_again_only_after_a_fifth_of_a_second(string operation)
    {
        // Starts with the tap lock set, so the closing operation has something to release.
        SetEverything(true);
        // Short frames let the two waits below land close to the limit: the lock must still hold
        // at 0.19 s and be gone at 0.21 s.
        Host.FrameSeconds = 0.01f;

        Run(operation);

        Host.StepSeconds(0.19f);
        Assert.True(Controller.mouseLockRaycast);
        Host.StepSeconds(0.02f);
        Assert.False(Controller.mouseLockRaycast);
    }

    [Fact]
    public void A_late_release_never_clears_a_tap_lock_taken_since()
    {
        // Starts without locks, so the tap lock comes from the operations themselves: CloseQuests
        // takes it for its delay and OpenMap takes it again while that delay is still running.
        SetEverything(false);
        Inventory.CloseQuests();
        Host.StepSeconds(0.1f);
        Inventory.OpenMap(false);

        // Ends 0.4 s after CloseQuests and 0.3 s after OpenMap, well past the fifth of a second
        // counted from either call. The lock must belong to the open map by then.
        Host.StepSeconds(0.3f);

        Assert.True(Controller.mouseLockRaycast);
        Assert.True(Panels["uiMap"].ActiveSelf);
    }

    [Fact]
    public void The_lock_picking_help_shows_until_the_player_needs_it_no_more_in_this_game_and_the_next()
    {
        SetEverything(false);
        Inventory.OpenLockPick();
        Assert.True(Panels["uiLockerHelp"].ActiveSelf);
        // Switched off by hand because CloseLockPick leaves the help as it is; otherwise the next
        // check would pass without OpenLockPick showing it again. Hiding the help is not enough to
        // dismiss it for good.
        Panels["uiLockerHelp"].SetActive(false);
        Inventory.CloseLockPick();
        Inventory.OpenLockPick();
        Assert.True(Panels["uiLockerHelp"].ActiveSelf);

        Panels["uiLockerHelp"].SetActive(false);
        // This call, unlike hiding the object, is what keeps the help away on later openings.
        Inventory.LockerHelpNoNeed();
        Inventory.CloseLockPick();
        Inventory.OpenLockPick();
        Assert.False(Panels["uiLockerHelp"].ActiveSelf);

        // Another run of the game reads the stored choice.
        using var restarted = new Tidewrack.Engine.Engine(new EngineOptions { PersistentDataPath = PersistentPath, DataPath = DataPath });
        // A fresh hub and player carry no memory of the earlier call, so the result can only come
        // from the stored setting "LockerHelp", which is 1 by now.
        var hub = new GameObject("GAMEMANAGER").AddComponent<CGameManager>();
        hub.uiLockerHelp = new GameObject("Help");
        // Starts hidden, so the check below fails if OpenLockPick shows the help in spite of the
        // stored choice.
        hub.uiLockerHelp.SetActive(false);
        var inventory = new GameObject("Player").AddComponent<CPlayerInventory>();
        inventory.OpenLockPick();
        Assert.False(hub.uiLockerHelp.ActiveSelf);
        Assert.Equal(1, Settings.GetInt("LockerHelp"));
    }

    [Fact]
    public void A_locked_chest_opens_the_backpack_without_its_slots_and_an_unlocked_one_fills_the_grid()
    {
        var gridObject = new GameObject("ContainerGrid");
        // Off from the start, so its state tells whether opening the container switched the grid
        // on: it must stay off for the locked chest and come on for the unlocked one.
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent<BIUIItemContainer>();
        Inventory.biUIInventoryContainer = grid;
        var chest = WorldContainer<CChestContainer>("5x3,_");
        chest.locked = true;
        // The two fields serve different steps: OpenInventoryContainer works on nearestContainer,
        // while LockUnlocked clears the lock of chestToOpenWithLocker. The test points both at the
        // same chest.
        Inventory.nearestContainer = chest.itemContainer;
        Inventory.chestToOpenWithLocker = chest;
        SetEverything(false);

        Inventory.OpenInventoryContainer();
        // The container panel comes last because Shown follows the order of InventoryPanels, not
        // the order in which panels were switched on.
        Assert.Equal("uiInventoryCraft uiInventoryUIObject uiInventoryContainer", Shown(PanelsTest.InventoryPanels));
        Assert.False(gridObject.ActiveSelf);
        Assert.Equal("none", RaisedTab);

        // Once the lock is cleared, the same opening call takes the other path: it switches the
        // grid on, ties grid and container to each other in both directions and raises the
        // backpack tab.
        Inventory.LockUnlocked();
        Assert.False(chest.locked);
        Inventory.OpenInventoryContainer();
        Assert.True(gridObject.ActiveSelf);
        Assert.Same(chest.itemContainer, grid.itemContainer);
        Assert.Same(grid, chest.itemContainer!.uiContainer);
        Assert.Equal("backpack", RaisedTab);
    }

    [Fact]
    public void The_container_button_shows_for_a_container_with_a_main_view_captioned_by_its_name_or_text_21()
    {
        // Text 21 is the caption used while the container has no name of its own, as in the first
        // case below where the button shows.
        Translations.setsOfTranslations.Add(new BIItemCollectionTranslationsSet
        {
            id = 21,
            translations = [new TextAutoTranslateParameters { languageTag = TextAutoTranslateLanguageTag.EN, name = "Container" }],
        });
        var button = new GameObject("ContainerButton");
        var caption = new GameObject("Caption").AddComponent<Text>();
        var info = new GameObject("Info");
        (Inventory.buttonContainerObject, Inventory.buttonContainerText, Inventory.buttonContainerInfo) = (button, caption, info);
        var chest = WorldContainer<CChestContainer>("_,_");
        Inventory.nearestContainer = chest.itemContainer;

        // The container is near but has no uiContainer yet, which is enough to keep the button
        // hidden.
        Inventory.UpdateCOntainerButton();
        Assert.False(button.ActiveSelf);

        // Giving the container a main view makes the button appear. The info object stays off
        // because no item id has been set on the container.
        chest.itemContainer!.uiContainer = new GameObject("Grid").AddComponent<BIUIItemContainer>();
        Inventory.UpdateCOntainerButton();
        Assert.Equal((true, "Container", false), (button.ActiveSelf, caption.Value, info.ActiveSelf));

        // Two values change before the next update: the name turns the caption into "Crate", and
        // the item id brings up the info object.
        var name = new GameObject("Name").AddComponent<TextAutoTranslate>();
        name.translations = [new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.EN, text = "Crate" }];
        (chest.itemContainer.nameContainer, chest.itemContainer.containerItemId) = (name, Stone);
        Inventory.UpdateCOntainerButton();
        Assert.Equal((true, "Crate", true), (button.ActiveSelf, caption.Value, info.ActiveSelf));

        // With no container near, the update has to hide a button that is showing at this point.
        Inventory.nearestContainer = null;
        Inventory.UpdateCOntainerButton();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Opening_the_shop_is_reported_while_the_reporter_exists()
    {
        var journal = Path.Combine(PersistentPath, "analytics.jsonl");
        // Without a reporter the call must leave no journal file behind.
        Inventory.StoreOpened();
        Assert.False(File.Exists(journal));

        new GameObject("Analytics").AddComponent<AnalyticsReporter>();
        Inventory.StoreOpened();

        // Comparing the whole file shows that the first call was not kept and written later: two
        // calls, one line.
        Assert.Equal(["""{"event":"store_open"}"""], File.ReadAllLines(journal));
    }

    [Fact]
    public void The_backpack_grid_shows_the_quest_items_without_dragging_and_the_backpack_again_with_it()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Inventory.inventoryQuest = Container("40x1,_");
        var go = new GameObject("BackpackGrid");
        // Kept off until its prefab, content, container and filter are set, so the grid is
        // complete when it is switched on.
        go.SetActive(false);
        var grid = go.AddComponent<BIUIItemContainer>();
        (grid.cellPrefab, grid.viewportContent, grid.dragCell) = (Templates.Get("InventoryCell")!.GetComponent<BIUICell>(), go.Transform, new GameObject("Ghost").AddComponent<BIUIDrag>());
        (grid.itemContainer, grid.itemTypeFilter) = (Inventory.inventoryBackpack, EBIItemType.Food);
        go.SetActive(true);
        Inventory.biUIInventoryBackpack = grid;

        // The grid starts with the filter Food on the backpack, so the result shows three changes
        // at once: the quest container's two slots with the note first, the filter widened to Any,
        // and dragging turned off.
        Inventory.ShowQuestItems();
        Assert.Equal((2, Note, false, EBIItemType.Any), (grid.cells!.Length, grid.cells[0].cellItem!.id, grid.cells[0].isDragAllowed, grid.itemTypeFilter));

        Inventory.ShowBackpackItems();
        Assert.Same(Inventory.inventoryBackpack, grid.itemContainer);
        // Dragging was just switched off for the quest items, so it has to be restored on the
        // cells when the backpack returns.
        Assert.True(grid.cells!.All(c => c.isDragAllowed));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_container_info_tells_what_the_item_the_container_stands_for_says_of_itself()
    {
        // The text is set on the database item, so finding it on the panel shows that it was
        // looked up through the container's containerItemId.
        Database.GetItemById(Stone)!.localizedDescription = "A grey stone.";
        var chest = WorldContainer<CChestContainer>("_");
        (chest.itemContainer!.containerItemId, Inventory.nearestContainer) = (Stone, chest.itemContainer);
        (Inventory.uiContainerInfo, Inventory.uiContainerInfoText) = (new GameObject("Info"), new GameObject("Text").AddComponent<Text>());
        Inventory.uiContainerInfo.SetActive(false);
        // Cleared so that the click checked below can only come from ShowContainerInfo.
        SoundSystem.Current.ClearCallLog();

        Inventory.ShowContainerInfo();

        Assert.Equal((true, "A grey stone."), (Inventory.uiContainerInfo.ActiveSelf, Inventory.uiContainerInfoText.Value));
        Assert.Equal("event:/UI/Click", Started());
    }
}
