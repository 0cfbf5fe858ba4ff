/*
 * Puts an item grid over a container of slots, drives it with taps, holds and direct calls, and
 * checks the cells, selection, messages and container contents that follow. The constructor
 * prepares the canvas, the pointer and two recorders that Hub hands to the grid code; the Grid
 * helper then wires, activates and lays out a grid. Slots are written as text: "5x3" is three
 * units of item 5, a number after "@" is the durability or freshness left, and "_" is an empty
 * slot. Tests compare containers by rendering them back to that text.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Core;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Grids built from the shipped cell template on a screen-space canvas, driven by scripted pointer input.</summary>
public sealed class GridTests : GameTest
{
    private readonly Canvas canvas;
    private readonly PointerScript pointer;
    private readonly Inventory inventory;
    private readonly InfoPanel smallInfo;

    public GridTests()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Screen.ResetSize();
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        pointer = new PointerScript(Host);
        inventory = new GameObject("Inventory").AddComponent<Inventory>();
        // The recorder stands in as the player's inventory, so a double tap of the backpack kind
        // is counted in backpackUses.
        Hub.playerInventory = inventory;
        var info = new GameObject("SmallInfo");
        info.AddComponent<RectTransform>();
        smallInfo = info.AddComponent<InfoPanel>();
        // Starts hidden, so that finding it active later means the grid opened it.
        info.SetActive(false);
        Hub.uiSmallSelectionItemInfo = smallInfo;
        // Typed as a weapon so that the weapon filter passes the recipe too, as the filter case
        // showing slots "1,3" expects.
        Database.recipesCollection[0].recipeType = EBIItemType.Weapon;

        // Taps closer than 0.5 s to the scene's start would count as the second half of a double tap.
        Host.StepSeconds(1f);
    }

    /// <summary>Records what the player inventory is asked.</summary>
    public sealed class Inventory : CPlayerInventory
    {
        public int backpackUses;
        public List<string> messages = new();

        public override void UseItemInBackpack() => backpackUses++;

        /// <summary>
        /// One recipe alone can be crafted, which lets the craft highlighting case tell a lit slot
        /// from an unlit one.
        /// </summary>
        public override bool CheckIfCanCraft(BIItem recipe) => recipe.id == Recipe;

        /// <summary>
        /// The grid's name goes into the message, so a test can tell which of two grids reported.
        /// </summary>
        public override void SelectionChanged(BIUIItemContainer grid) => messages.Add("SelectionChanged " + grid.Name);
    }

    /// <summary>Records the items an information panel is asked to show, with or without its buttons.</summary>
    public sealed class InfoPanel : BISimpleSelectionInfo
    {
        public List<(string Message, BIItem Item)> received = new();

        /// <summary>
        /// Records the very item object it is given, so tests can check with Assert.Same that it is
        /// the container's own slot.
        /// </summary>
        public override void SelectedCellWithItem(BIItem item, bool hideButtons) => received.Add((hideButtons ? "without buttons" : "with buttons", item));
    }

    /// <summary>
    /// Builds a grid of 80-unit cells bound to the container and returns it once its cells have
    /// been laid out. The configure callback runs after the default wiring and before activation,
    /// so it can set options or take a reference away again, as the missing-reference test does
    /// with dragCell.
    /// </summary>
    private BIUIItemContainer Grid(BITemContainer container, Action<BIUIItemContainer>? configure = null, string name = "Grid")
    {
        var go = new GameObject(name);
        // Kept inactive while it is wired, so the grid does not start up before its references are
        // set.
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // 84 is a cell of 80 plus its spacing of 4, which leaves room for five columns and four
        // rows.
        rt.SizeDelta = new Vector2(5 * 84, 4 * 84);
        var layout = go.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(80, 80);
        layout.Spacing = new Vector2(4, 4);
        var grid = go.AddComponent<BIUIItemContainer>();
        grid.itemContainer = container;
        grid.cellPrefab = Templates.Get("InventoryCell")!.GetComponent<BIUICell>();
        grid.viewportContent = go.Transform;
        grid.dragCell = new GameObject("Drag").AddComponent<BIUIDrag>();
        grid.storageCounterText = new GameObject("Counter").AddComponent<Text>();
        // The link back from the container is what lets a put or take redraw this grid.
        container.uiContainer = grid;
        configure?.Invoke(grid);
        go.SetActive(true);

        // The layout places the cells at the next frame's start.
        Host.Step();
        return grid;
    }

    /// <summary>
    /// Needs a grid that is active and laid out, because the centre comes from the cell's current
    /// rectangle on screen.
    /// </summary>
    private static Vector2 CellCentre(BIUIItemContainer grid, int position) =>
        grid.cells![position].GetComponent<RectTransform>()!.ScreenRect!.Value.Center;

    private void Tap(BIUIItemContainer grid, int position) => pointer.Click(CellCentre(grid, position));

    /// <summary>
    /// Lists, cell by cell, the index of the slot shown; -1 marks a cell that shows none.
    /// </summary>
    private static string Shown(BIUIItemContainer grid) => string.Join(",", grid.cells!.Select(c => c.cellIdAlt));

    /// <summary>
    /// A stack limit of 1 or 1000 leaves the counter blank while 999 still shows it, and a count of
    /// 0 is blank as well. With a durability of 50, 0 left gives the broken marker and no bar, and
    /// 25 left gives a bar filled to 25 / 50 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 0f, "", false, false)]
    [InlineData(999, 999, 0f, 0f, "999", false, false)]
    [InlineData(7, 10, 0f, 0f, "7", false, false)]
    [InlineData(5, 1000, 0f, 0f, "", false, false)]
    [InlineData(0, 10, 0f, 0f, "", false, false)]
    [InlineData(1, 1, 50f, 0f, "", false, true)]
    [InlineData(1, 1, 50f, 25f, "", true, false)]
    public void CellsShowCounterDurabilityBarAndBrokenMarker(int count, int stack, float durability, float current, string counter, bool bar, bool broken)
    {
        var container = Container("_,_");
        var slot = Proto(Stone, "Stone", EBIItemType.Resource, stack, durability);
        slot.count = count;
        slot.durabilityCurrent = current;
        slot.couldBeRepaired = true;
        // The values are copied into the existing slot before the grid is built, so the grid's
        // first draw already shows them.
        container.Content[0].CopyValuesFrom(slot);
        var grid = Grid(container);
        var cell = grid.cells![0];
        Assert.Equal(counter, cell.counterText!.Value);
        Assert.Equal(bar, cell.healthBarImage!.GameObject.ActiveSelf);
        Assert.Equal(broken, cell.brokenImageObject!.ActiveSelf);
        if (bar)
        {
            Assert.Equal(current / durability, cell.healthBarImage.FillAmount, 4);
        }

        // The empty neighbour must stay blank whatever the first slot holds.
        Assert.Equal("", grid.cells[1].counterText!.Value);
    }

    [Fact]
    public void AnItemWithAnIconShowsItFullOrDimmedAndOneWithoutATileWithItsInitial()
    {
        var container = Container("_,_,_");
        var iconed = Proto(Stone, "Stone", EBIItemType.Resource, 10);
        iconed.cellSprite = new Sprite("icons/icon_stone");
        container.Content[0].CopyValuesFrom(iconed);
        // The same item again without a sprite, so the icon is the one difference between the
        // first two cells.
        container.Content[1].CopyValuesFrom(Proto(Stone, "Stone", EBIItemType.Resource, 10));
        var grid = Grid(container);
        var (withIcon, withoutIcon, empty) = (grid.cells![0], grid.cells[1], grid.cells[2]);

        Assert.Equal("icons/icon_stone", withIcon.contentsImage!.Sprite!.Name);
        Assert.Equal(Color.White, withIcon.contentsImage.Color);
        Assert.False(withIcon.iconTileImage!.GameObject.ActiveSelf);
        Assert.True(withoutIcon.iconTileImage!.GameObject.ActiveSelf);
        Assert.Equal("S", withoutIcon.iconInitialText!.Value);
        Assert.Equal("ui/cell_empty", empty.contentsImage!.Sprite!.Name);
        Assert.False(empty.iconTileImage!.GameObject.ActiveSelf);

        // Dimming is seen in the tint: red drops from 1 in white to below 0.5.
        withIcon.Highlight(false);
        Assert.True(withIcon.contentsImage.Color.R < 0.5f);
    }

    [Fact]
    public void PutsAndTakesRedrawTheBoundGrid()
    {
        var container = Container("5x3,_,_");
        var grid = Grid(container, g => g.showStorageCounter = true);
        Assert.Equal("1\\3", grid.storageCounterText!.Value);
        // Item 5 is already in slot 0, so the four units join it: 3 + 4 = 7, and the used count
        // stays at 1.
        container.PutItem(Item("5x4"), false);
        Assert.Equal("7", grid.cells![0].counterText!.Value);
        // A different item needs a slot of its own, which raises the counter from 1 to 2 of 3.
        container.PutItem(Item("30x2@60"), false);
        Assert.Equal(("2", "2\\3"), (grid.cells[1].counterText!.Value, grid.storageCounterText.Value));
        Assert.Equal("B", grid.cells[1].iconInitialText!.Value);
        // Taking all seven empties slot 0. The berries stay in slot 1, as an unfiltered grid keeps
        // cells and slots in step and closes no gaps.
        Assert.True(container.TakeItem(Item("5x7"), 0));
        Assert.Equal("0,1,2", Shown(grid));
        Assert.Equal(("", "1\\3"), (grid.cells[0].counterText!.Value, grid.storageCounterText.Value));
        Assert.Equal("", grid.cells[0].iconInitialText!.Value);
    }

    [Fact]
    public void SpoilageSeenThroughTheGridReplacesTheFoodOnce()
    {
        var container = Container("30x5@30,_", worldObject: true);
        var grid = Grid(container);
        // Moves the world object's stored time back by 40 s. The berries had 30 s left, so they
        // are overdue when the grid next reads the container.
        container.GetComponent<CWorldObjectBase>()!.parameters.time -= 40f;
        // Loading the contents is the step that applies spoilage: item 30 becomes item 28, with
        // the count of 5 kept and no freshness left to show.
        grid.LoadContainerContents();
        Assert.Equal("28x5,_", Render(container));
        Assert.Equal("5", grid.cells![0].counterText!.Value);
    }

    /// <summary>
    /// The counter is still written for 99 slots, even with none used, but stays blank for 120.
    /// </summary>
    [Theory]
    [InlineData(20, 3, "3\\20")]
    [InlineData(99, 0, "0\\99")]
    [InlineData(120, 3, "")]
    public void StorageCounter(int slots, int used, string expected)
    {
        // The first slots, as many as are used, hold two stones each and the rest are empty; 20
        // and 3 give three filled slots and seventeen empty ones.
        var container = Container(string.Join(",", Enumerable.Range(0, slots).Select(i => i < used ? "5x2" : "_")));
        var grid = Grid(container, g => g.showStorageCounter = true);
        Assert.Equal(expected, grid.storageCounterText!.Value);
    }

    /// <summary>
    /// A second tap after 0.05 s comes too soon and one after 0.6 s too late; 0.3 s makes a double
    /// tap.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.6f, 0)]
    public void DoubleTapTiming(float gap, int doubleTaps)
    {
        // Short frames, so that the gaps can be stepped closely enough.
        Host.FrameSeconds = 0.01f;
        var grid = Grid(Container("5x3,_"), g => g.doubleClickType = EBIUIItemContainerDoubleClickType.backpack);
        Tap(grid, 0);
        // The wait is two 0.01 s frames shorter than the gap under test: 0.3 waits 0.28 s.
        Host.StepSeconds(gap - 0.02f);
        Tap(grid, 0);
        Assert.Equal(doubleTaps, inventory.backpackUses);
        // Two taps on one cell leave it selected whether or not they counted as a double tap.
        Assert.Equal((0, 0), (grid.currentSelection, grid.currentSelectionAlt));
        Assert.True(grid.cells![0].IsSelectedVisual);
    }

    [Fact]
    public void HoldingACellShowsTheSmallPanelAfterEightTenthsOfASecond()
    {
        var container = Container("8x3@40,_");
        var grid = Grid(container, g => { g.isSmallInfoNeeded = true; g.showInfoWithoutButtons = true; });
        pointer.Down(CellCentre(grid, 0));
        // 0.7 s is short of the 0.8 s limit, and the further 0.2 s passes it at 0.9 s.
        Host.StepSeconds(0.7f);
        Assert.False(smallInfo.GameObject.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.True(smallInfo.GameObject.ActiveSelf);
        var (message, item) = Assert.Single(smallInfo.received);
        Assert.Equal("without buttons", message);
        // The panel gets the container's own slot object, not a copy.
        Assert.Same(container.Content[0], item);
        // The panel sits one cell height, 80, above the cell that is held.
        Assert.Equal(grid.cells![0].Transform.Position + new Vector3(0, 80, 0), smallInfo.Transform.Position);
        pointer.Up();
        Assert.False(smallInfo.GameObject.ActiveSelf);

        // Released early, or pressed on an empty cell: no panel.
        pointer.Down(CellCentre(grid, 0));
        Host.StepSeconds(0.5f);
        pointer.Up();
        pointer.Down(CellCentre(grid, 1));
        Host.StepSeconds(1f);
        pointer.Up();
        // Still the one entry from the first hold: 0.5 s was too short, and the empty cell gave
        // nothing even after a full second.
        Assert.Single(smallInfo.received);
    }

    /// <summary>
    /// The fourth value of a row lists slot indexes by cell, the fifth the lit cell positions. For
    /// Weapon, slots 1 and 3 move up into cells 0 and 1 and the other cells read -1. Any and
    /// ForcedAny keep the empty slot 4 in view but unlit. With craft highlighting, the recipe in
    /// slot 3 and the empty slot 4 are shown and just the recipe is lit.
    /// </summary>
    [Theory]
    [InlineData(EBIItemType.Any, false, false, "0,1,2,3,4", "0,1,2,3")]
    [InlineData(EBIItemType.ForcedAny, false, false, "0,1,2,3,4", "0,1,2,3")]
    [InlineData(EBIItemType.Weapon, false, false, "1,3,-1,-1,-1", "0,1")]
    [InlineData(EBIItemType.Food, false, false, "2,-1,-1,-1,-1", "0")]
    [InlineData(EBIItemType.Building, true, false, "-1,-1,-1,-1,-1", "")]
    [InlineData(EBIItemType.Weapon, false, true, "3,4,-1,-1,-1", "0")]
    public void FiltersPackPassingSlotsAtTheFront(EBIItemType filter, bool noBuildings, bool craft, string shown, string highlighted)
    {
        var container = Container("5x3,6@100,30x2@60,60,_");
        var grid = Grid(container, g => { g.noBuildingRecepies = noBuildings; g.CraftHighlighting = craft; });
        grid.SetFilter(filter);
        Assert.Equal(shown, Shown(grid));
        // The second condition keeps cells from counting as lit when their normal and highlight
        // colours are equal.
        var lit = grid.cells!.Select((c, i) => (c, i)).Where(p => p.c.contentsImage!.Color == p.c.highlightColor && p.c.highlightColor != p.c.normalColor);
        Assert.Equal(highlighted, string.Join(",", lit.Select(p => p.i)));
        // Cells without a slot share the grid's clearItem, so cellItem is not null there and must
        // not be taken for a container slot.
        Assert.All(grid.cells!.Where(c => c.cellIdAlt < 0), c => Assert.Same(grid.clearItem, c.cellItem));
    }

    [Fact]
    public void FilterButtonsAndResizing()
    {
        var container = Container("5x3,6@100,30x2@60,60,_");
        var grid = Grid(container, g => { g.resizeToMinimal = true; g.minimalCellsCount = 1; });
        // Two slots pass the weapon filter, the knife and the recipe, so two of the five cells
        // stay active.
        grid.SetFilterWeapons();
        Assert.Equal(EBIItemType.Weapon, grid.itemTypeFilter);
        Assert.Equal(new[] { true, true, false, false, false }, grid.cells!.Select(c => c.GameObject.ActiveSelf));
        // Without a filter, the active cells go down to minimalCellsCount, here 1, and not to the
        // number of filled slots.
        grid.SetFilterAny();
        Assert.Equal(new[] { true, false, false, false, false }, grid.cells!.Select(c => c.GameObject.ActiveSelf));
        grid.SetFilterFood();
        Assert.Equal("2,-1,-1,-1,-1", Shown(grid));
    }

    [Fact]
    public void SelectingSendsTheThreeMessagesToTheirReceivers()
    {
        var container = Container("5x3,_,30x2@60");
        var alter = new GameObject("Alter").AddComponent<InfoPanel>();
        var noButtons = new GameObject("NoButtons").AddComponent<InfoPanel>();
        var info = new GameObject("Info").AddComponent<InfoPanel>();
        var hidden = new GameObject("Hidden");
        // Built first so that the grid under test can name it among the containers to deselect.
        var other = Grid(Container("5x1"), name: "Other");
        var grid = Grid(container, g =>
        {
            g.SelectionInfoObject = info.GameObject;
            g.SelectionInfoObjectAlter = alter.GameObject;
            g.SelectionInfoObjectNoButtons = noButtons.GameObject;
            g.SelectionReportObjects = [inventory.GameObject];
            g.containersForDeselection = [other];
            g.objectsToHideOnClick = [hidden];
        });
        // Selects cell 0 of the other grid, so that the tap below has a selection to clear.
        other.DeselectOther(0);
        // Drops whatever was recorded during set-up, leaving the tap's messages alone to be
        // counted.
        inventory.messages.Clear();

        Tap(grid, 2);
        Assert.Equal(new[] { "SelectionChanged Grid" }, inventory.messages);
        // The receivers differ in the flag they are sent: the main panel gets the item with
        // buttons, the third panel without.
        Assert.Same(container.Content[2], Assert.Single(info.received, r => r.Message == "with buttons").Item);
        Assert.Same(container.Content[2], Assert.Single(alter.received).Item);
        Assert.Same(container.Content[2], Assert.Single(noButtons.received, r => r.Message == "without buttons").Item);
        Assert.Same(container.Content[2], container.GetSelectedItem());
        Assert.True(alter.GameObject.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal((-1, -1), (other.currentSelection, other.currentSelectionAlt));
        Assert.False(other.cells![0].IsSelectedVisual);

        // An empty slot hides the alternative panel, yet it is still reported as a change of
        // selection.
        Tap(grid, 1);
        Assert.False(alter.GameObject.ActiveSelf);
        Assert.Equal(2, inventory.messages.Count);

        container.TakeItem(Item("5x1"), 0);
        Assert.Equal("SelectionChanged Grid", inventory.messages[^1]);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void ASelectionThatShowsNoSlotSelectsNothing()
    {
        var grid = Grid(Container("5x3,6@100,_"));
        grid.SetFilterWeapons();
        Tap(grid, 2);
        // The first number is the cell that was tapped, the second the slot it shows. After
        // filtering, the knife alone is shown, so cell 2 stands for no slot and the selected item
        // is null.
        Assert.Equal((2, -1), (grid.currentSelection, grid.currentSelectionAlt));
        Assert.Null(grid.itemContainer!.GetSelectedItem());
        // Cell 0 shows slot 1 under the filter, so the selected item is the one in slot 1.
        Tap(grid, 0);
        Assert.Same(grid.itemContainer.Content[1], grid.itemContainer.GetSelectedItem());
    }

    [Fact]
    public void AReportObjectWithoutAReceiverIsAnError()
    {
        // The object has no component to take the message, which is logged as an error and not
        // thrown.
        var grid = Grid(Container("5x3"), g => g.SelectionReportObjects = [new GameObject("Deaf")]);
        Tap(grid, 0);
        Assert.Contains(LogCapture.Errors, e => e.Contains("SelectionChanged", StringComparison.Ordinal));
    }

    /// <summary>
    /// A stone stack holds 10. In the first row 8 + 3 fills one stack and puts the last unit in the
    /// free slot. In the second, 9 takes one unit and the knife blocks the other slot, so two
    /// stones stay behind.
    /// </summary>
    [Theory]
    [InlineData("5x3,6@100", "5x8,_", "_,6x1@100", "5x10,5x1")]
    [InlineData("5x3,6@100", "5x9,6@50", "5x2,6x1@100", "5x10,6x1@50")]
    public void DoubleTapMovesTheSlotToTheOtherContainer(string from, string to, string fromAfter, string toAfter)
    {
        var target = Container(to);
        var grid = Grid(Container(from), g =>
        {
            g.doubleClickType = EBIUIItemContainerDoubleClickType.moveto;
            g.doubleClickContainers = [target];
        });
        // Called directly, which leaves tap timing out of the test.
        grid.DoubleClickedCell(0);
        Assert.Equal((fromAfter, toAfter), (Render(grid.itemContainer!), Render(target)));
    }

    [Fact]
    public void DoubleTapOnClothesWearsThemAndSelectsTheWornSlot()
    {
        var worn = Container("_");
        var wornGrid = Grid(worn, g => g.SelectionReportObjects = [inventory.GameObject], name: "Worn");
        var grid = Grid(Container("80@50,_"), g =>
        {
            g.doubleClickType = EBIUIItemContainerDoubleClickType.clothes;
            g.doubleClickContainers = [worn];
        });
        // The hat moves to the worn container with its durability kept, and the worn grid selects
        // that slot and reports it itself.
        grid.DoubleClickedCell(0);
        Assert.Equal(("_,_", "80x1@50"), (Render(grid.itemContainer!), Render(worn)));
        Assert.Equal(0, wornGrid.currentSelection);
        Assert.Contains("SelectionChanged Worn", inventory.messages);

        // A double tap on an empty cell works the other way: the worn hat comes back into the cell
        // that was tapped, slot 1, not the first free one.
        grid.DoubleClickedCell(1);
        Assert.Equal(("_,80x1@50", "_"), (Render(grid.itemContainer!), Render(worn)));
    }

    [Fact]
    public void MissingReferencesLeaveAGridWithoutCells()
    {
        // Overrides the drag cell that the helper has set, and the grid then makes no cells at
        // all.
        var grid = Grid(Container("5x3"), g => g.dragCell = null);
        Assert.Null(grid.cells);
        grid.RecreateCells();
        Assert.Contains("BIUIItemContainer has null properties : Grid", LogCapture.Errors);
        // A grid without cells is also reported when another grid tries to deselect it.
        var other = Grid(Container("5x1"), g => g.containersForDeselection = [grid], name: "Other");
        other.DeselectOther(0);
        Assert.Contains("BIUIItemContainer has no actual cells and can't be deselected - Grid", LogCapture.Errors);
    }

    [Fact]
    public void RecreatedCellsFollowANewSlotCount()
    {
        var container = Container("5x3,_");
        var grid = Grid(container);
        // Gives the grid a selection, so that the reset to -1 below means something.
        grid.DeselectOther(1);
        // Goes from two slots to three with new item objects, so cells bound to the old ones would
        // show up in the last check.
        container.Content = [new BIItem(container.Content[0]), new BIItem(), new BIItem()];
        grid.RecreateCells();
        Host.Step();
        Assert.Equal(3, grid.cells!.Length);
        // Three children mean the two old cells are gone; had they stayed, there would be five.
        Assert.Equal(3, grid.viewportContent!.ChildCount);
        Assert.Equal((-1, -1), (grid.currentSelection, grid.currentSelectionAlt));
        Assert.Same(container.Content[0], grid.cells[0].cellItem);
    }

    public override void Dispose()
    {
        // The screen size is static, so it is put back for whichever test runs next.
        Screen.ResetSize();
        base.Dispose();
    }
}
