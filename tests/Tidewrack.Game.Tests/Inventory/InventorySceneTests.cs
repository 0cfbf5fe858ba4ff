/*
 * Loads the inventory scenes and the game scenes headless and checks what they produce, from
 * container contents and grid links to the texts on screen. A test calls LoadNow, steps the host
 * so the scene can run, then looks its objects up by name or, in the game scenes, through
 * CGameManager.manager. The first test drives the quick bar with simulated clicks, while the
 * actions scene is played by its own driver component and only watched from here. Expected ids and
 * counts come from the scenes' content, so editing a scene's items can break a test without any
 * code change.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The inventory window scenes and the game scenes' player with his inventory screen, loaded headless as the
/// window host loads them.</summary>
public sealed class InventorySceneTests : EngineTest
{
    public InventorySceneTests()
    {
        // The language and the scene loader must be set before a test body calls LoadNow, as the
        // English label texts are compared literally.
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        // Clicks are aimed at ScreenRect centres, so the screen starts from a known size.
        Screen.ResetSize();
    }

    [Fact]
    public void A_tapped_quick_bar_cell_becomes_the_item_in_hand()
    {
        Assert.True(Engine.Scenes.LoadNow("InventoryTest"));
        Host.StepSeconds(1f);
        Assert.Empty(LogCapture.Errors);
        var inventory = GameObject.Find("Player")!.GetComponent<CPlayerInventory>()!;
        var label = GameObject.Find("HandLabel")!.GetComponent<Text>()!;
        var quickbar = inventory.uiQuickbar!;
        Assert.Equal(("Hand Axe", "In hand: Hand Axe"), (inventory.GetItemFromHands()!.name, label.Value));
        // An empty slot stays in Content with id 0, so filled slots are counted by id and not by
        // the array's length.
        Assert.Equal(5, inventory.inventoryBackpack!.Content.Count(s => s.id != 0));

        var pointer = new PointerScript(Host);
        // The click goes to the cell's place on screen instead of calling the grid, so layout and
        // hit testing are covered too.
        pointer.Click(quickbar.cells![1].GetComponent<RectTransform>()!.ScreenRect!.Value.Center);
        Host.Step();

        // The item in hand is the slot's own object, not a copy, so a change made through one is
        // seen through the other.
        Assert.Same(inventory.inventoryQuickbar!.Content[1], inventory.GetItemFromHands());
        Assert.Equal(("In hand: Knife", 214), (label.Value, inventory.prevSelectedId));

        // Index 4 is an empty slot here: selecting it must empty the hand and not leave the knife
        // there.
        pointer.Click(quickbar.cells[4].GetComponent<RectTransform>()!.ScreenRect!.Value.Center);
        Host.Step();
        Assert.Equal("In hand: nothing", label.Value);
    }

    [Fact]
    public void The_game_scene_gives_the_player_twelve_filled_containers_and_the_quest_registry()
    {
        Assert.True(Engine.Scenes.LoadNow("MainIslandScene"));
        Host.Step(2);
        Assert.Empty(LogCapture.Errors);
        var hub = CGameManager.manager!;
        var inventory = hub.playerInventory!;
        var containers = new[]
        {
            inventory.inventoryBackpack, inventory.inventoryQuickbar, inventory.inventoryQuickbarTool, inventory.inventoryQuest,
            inventory.inventoryHat, inventory.inventoryVest, inventory.inventoryFuelStation, inventory.inventoryReward,
            inventory.inventoryRecepies, inventory.inventoryRecepiesAll, inventory.inventoryQuestCollectedItems, inventory.inventoryClothes,
        };
        Assert.All(containers, c => Assert.True(c.IsAlive()));
        // Two fields wired to the same container would both pass the check for life above; only
        // the distinct count reveals it.
        Assert.Equal(12, containers.Distinct().Count());
        Assert.Equal((20, 6), (inventory.inventoryBackpack!.Content.Length, inventory.inventoryQuickbar!.Content.Length));
        Assert.Equal("Wood", inventory.inventoryBackpack.Content[0].name);
        Assert.Same(inventory.questsDataBase, hub.questDataBase);

        // The free recipes are known from the start and the raft recipe is never sold: only the priced ones are listed.
        inventory.InitInventory();
        var learnable = inventory.inventoryRecepiesAll!.Content.Where(s => s.id != 0).ToArray();
        // The expected number is taken from the recipe collection itself, so adding a priced
        // recipe needs no edit here. The count alone could hide a free recipe standing in for a
        // priced one, which the last assertion rules out.
        var priced = hub.objectsCollection!.recipesCollection.Count(r => r.experienceNeeded > 0);
        Assert.Equal(priced, learnable.Length);
        Assert.All(learnable, s => Assert.True(s.experienceNeeded > 0));
    }

    [Theory]
    [InlineData("MainIslandScene")]
    [InlineData("HomeIsland")]
    public void TheGameScenesGiveThePlayerHisInventoryScreenTiedToHisContainers(string scene)
    {
        Assert.True(Engine.Scenes.LoadNow(scene));
        Host.Step(2);
        Assert.Empty(LogCapture.Errors);
        var hub = CGameManager.manager!;
        var inventory = hub.playerInventory!;
        var screen = inventory.GetComponentInChildren<CPlayerInventoryScreen>()!;
        Assert.Same(inventory, screen.Inventory);

        var bound = new (BIUIItemContainer? Grid, BITemContainer? Container)[]
        {
            (screen.backpackGrid, inventory.inventoryBackpack), (screen.recipesGrid, inventory.inventoryRecepies),
            (screen.learnableGrid, inventory.inventoryRecepiesAll), (screen.clothesGrid, inventory.inventoryClothes),
            (screen.hatGrid, inventory.inventoryHat), (screen.vestGrid, inventory.inventoryVest),
        };
        // The link must hold both ways: the grid knows the container it shows, and the container
        // knows the grid whose selection is read through it.
        Assert.All(bound, b =>
        {
            Assert.Same(b.Container, b.Grid!.itemContainer);
            Assert.Same(b.Grid, b.Container!.uiContainer);
        });
        // The player object must be among the grid's report targets, or a selection in the
        // backpack would not reach the inventory.
        Assert.Contains(inventory.GameObject, screen.backpackGrid!.SelectionReportObjects);
        // The order counts in this comparison: the hat container comes first, then the vest
        // container.
        Assert.Equal(new[] { inventory.inventoryHat, inventory.inventoryVest }, screen.clothesGrid!.doubleClickContainers);
        Assert.Same(inventory.inventoryBackpack, screen.repairDialog!.container);
        // The inventory holds the backpack grid in two fields, uiBackpack and
        // biUIInventoryBackpack, and both must point to the one grid of the screen.
        Assert.Equal((screen.backpackGrid, screen.backpackGrid, screen.splitter), (inventory.uiBackpack, inventory.biUIInventoryBackpack, inventory.splitter));
        Assert.Equal((screen.holdInfo, screen.tabBar, screen.note, screen.insufficientResources),
            (hub.uiSmallSelectionItemInfo, hub.uiInventoryMenu, hub.uiNote, hub.uiInsufficentResources));
        // One drag ghost serves both grids, so an item can be carried from the backpack to the
        // quick bar.
        Assert.Same(inventory.uiQuickbar!.dragCell, screen.backpackGrid.dragCell);

        // Nothing of the screen shows until the inventory opens a page.
        Assert.False(screen.screen!.ActiveSelf);
        Assert.All(new[] { screen.holdInfo!.GameObject, screen.splitter!.GameObject, screen.repairDialog.GameObject, screen.note!, screen.insufficientResources! },
            o => Assert.False(o.ActiveSelf));
        Assert.False(inventory.uiQuickbar.dragCell!.GameObject.ActiveSelf);

        // Opened, every page's grid has a cell per slot of its container.
        foreach (var page in new[] { screen.screen, screen.backpackPage!, screen.craftPage!, screen.learnPage!, screen.clothesPage! })
        {
            page.SetActive(true);
        }

        Host.Step();
        // Cells are counted only after the pages are active and a frame has run. A grid with fewer
        // cells than its container has slots would leave items out of reach.
        Assert.All(bound, b => Assert.Equal(b.Container!.Content.Length, b.Grid!.cells!.Length));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void TheActionsSceneDragsSwapsSplitsHoldsAndReadsRussian()
    {
        Assert.True(Engine.Scenes.LoadNow("InventoryActions"));
        var driver = GameObject.Find("Driver")!.GetComponent<CInventoryActionsDemo>()!;
        var screen = driver.screen!;
        var quickbar = driver.quickbar!;
        var ghost = quickbar.dragCell!;
        var inventory = screen.Inventory!;

        // The ghost carries the wood over the quick bar's empty last cell (the berries sit in the one before).
        Assert.True(Host.StepUntil(() => ghost.IsCarrying, 200));
        // The drag is caught midway: these 30 steps bring the ghost to the last cell while it
        // still carries the stack, so changing the drag's timing in the scene can break the checks
        // below.
        Host.Step(30);
        var over = quickbar.cells![5].GetComponent<RectTransform>()!.ScreenRect!.Value;
        Assert.True(ghost.GameObject.ActiveSelf);
        Assert.Equal((40, 10), (ghost.GetItem().id, ghost.GetItem().count));
        Assert.True(over.Contains(new System.Numerics.Vector2(ghost.Transform.Position.X, ghost.Transform.Position.Y)));

        // The hold panel is open only for a part of the run, so the flag is latched with |= inside
        // the polled condition; looking once at the end could miss it.
        var held = false;
        Assert.True(Host.StepUntil(() =>
        {
            held |= screen.holdInfo!.GameObject.ActiveSelf;
            return driver.done;
        }, 1000));
        Host.Step(2);

        Assert.True(held);
        Assert.Empty(LogCapture.Errors);
        // Writes the first eight slots as id x count with "_" for an empty one, so a stack of six
        // of item 41 reads "41x6".
        string Slots(BITemContainer c) => string.Join(",", c.Content.Take(8).Select(s => s.id == 0 ? "_" : s.id + "x" + s.count));
        // Item 41 stands in slots 0 and 6 with 6 pieces each, the two halves of an evenly split
        // stack.
        Assert.Equal("41x6,100x3,42x5,120x2,43x4,212x1,41x6,_", Slots(inventory.inventoryBackpack!));
        // Index 5 is the cell the ghost hovered over, and all 10 pieces it carried have landed
        // there.
        Assert.Equal("40x10", Slots(inventory.inventoryQuickbar!).Split(',')[5]);
        Assert.False(ghost.IsCarrying);

        var panel = screen.backpackInfo!.GetComponent<BISimpleSelectionInfo>()!;
        // The constructor chose English, so these Russian texts show that a language change during
        // the run reaches the info panel and the tab bar.
        Assert.Equal("Еда", panel.typeText!.Value);
        Assert.StartsWith(" Ягоды \n", panel.infoText!.Value, StringComparison.Ordinal);
        Assert.Equal("Рюкзак", screen.tabBar!.descriptionText!.Value);
    }
}
