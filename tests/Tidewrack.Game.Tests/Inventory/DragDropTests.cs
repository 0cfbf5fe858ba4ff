/*
 * Drives item drags with a simulated pointer and checks where the units end up. The theory takes a
 * named Case, fills four containers, builds a grid for each and runs the case's action; that
 * action reaches the grids through this class's fields, so they must be assigned first. During a
 * drag the units leave their slot and are held by Ghost, so an interrupted drag has to put them
 * somewhere. Every case ends with the same checks: unchanged totals, the expected slots and
 * ground, and an empty, hidden ghost. Three smaller tests cover selection, ghost position and
 * empty cells.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Dragging items between the grids of the backpack, the quick bar, a chest and the quest items with
/// the pointer: every way a drag can end, and none loses or makes a unit.</summary>
public sealed class DragDropTests : ScreenTest
{
    /// <summary>A point over no cell.</summary>
    private static readonly Vector2 Outside = new(640, 690);

    private BIUIItemContainer backpack = null!;
    private BIUIItemContainer quickbar = null!;
    private BIUIItemContainer chest = null!;
    private BIUIItemContainer quest = null!;
    /// <summary>
    /// Parent of the backpack grid alone, so closing it hides the source of a drag while the other
    /// grids and the ghost stay open.
    /// </summary>
    private GameObject page = null!;

    /// <summary>One drag: the four containers before (8, 4, 3 and 2 slots), what the pointer does, and after.
    /// Stones (5) stack to 10 and have a world model; the chest refuses new items when <c>ChestRefuses</c>.</summary>
    public sealed record Case(
        string Backpack, string Quickbar, string Chest, string Quest, Action<DragDropTests> Act,
        string BackpackAfter, string QuickbarAfter, string ChestAfter, string QuestAfter, string Ground = "", bool ChestRefuses = false);

    /// <summary>
    /// An empty backpack as it is rendered, with one mark for each of its eight slots.
    /// </summary>
    private const string Empty8 = "_,_,_,_,_,_,_,_";

    /// <summary>
    /// Merging fills earlier stacks first: two stones dropped on 5x8 put one into the earlier 5x9
    /// and one into the target, giving 10 and 9. If the sum exceeds a stack, as with 5 and 8, the
    /// two swap whole. Units released over no cell return to their slot, even in a chest that
    /// refuses new items. If that slot was filled meanwhile and the backpack is full, they go to
    /// the quick bar, and failing that to the ground.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["same grid"] = new("5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 0, t.backpack, 2),
            "_,_,5x3,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["other grid"] = new("5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 0, t.quickbar, 1),
            Empty8, "_,5x3,_,_", "_,_,_", "_,_"),
        ["merge fills the first stack with room"] = new("5x2,5x9,_,5x8,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 0, t.backpack, 3),
            "_,5x10,_,5x9,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["swap with another item"] = new("5x3,6@100,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 0, t.backpack, 1),
            "6x1@100,5x3,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["swap when the stacks do not fit in one"] = new("5x5,_,_,_,_,_,_,_", "5x8,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 0, t.quickbar, 0),
            "5x8,_,_,_,_,_,_,_", "5x5,_,_,_", "_,_,_", "_,_"),
        ["refused storage"] = new("5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 0, t.chest, 1),
            "5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", ChestRefuses: true),
        ["out of a chest that refuses new items and back"] = new(Empty8, "_,_,_,_", "5x3,_,_", "_,_", t => t.DragTo(t.chest, 0, Outside),
            Empty8, "_,_,_,_", "5x3,_,_", "_,_", ChestRefuses: true),
        ["quest rule"] = new(Empty8, "_,_,_,_", "_,_,_", "40x2,_", t => t.DragTo(t.quest, 0, t.backpack, 2),
            Empty8, "_,_,_,_", "_,_,_", "40x2,_"),
        ["released outside"] = new("_,5x3,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 1, Outside),
            "_,5x3,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["own cell"] = new("_,5x3,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.DragTo(t.backpack, 1, t.backpack, 1),
            "_,5x3,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["filtered grid takes the slot the cell shows"] = new("5x3,30x2@60,_,30x4@60,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t =>
            {
                // The filter shows food alone, so the second cell stands for the fourth slot with
                // its 30x4. Taking the cell's number as a slot number would move 30x2 instead.
                t.backpack.SetFilterFood();
                t.DragTo(t.backpack, 1, t.quickbar, 0);
            },
            "5x3,30x2@60,_,_,_,_,_,_", "30x4@60,_,_,_", "_,_,_", "_,_"),
        ["source filled mid-drag"] = new("5x3,6@100,6@100,6@100,6@100,6@100,6@100,6@100", "_,_,_,_", "8@100,_,_", "_,_", t =>
                t.DragWhile(t.backpack, 0, Outside, () => t.MoveTorchIntoTheBackpack()),
            "8x1@100,6x1@100,6x1@100,6x1@100,6x1@100,6x1@100,6x1@100,6x1@100", "5x3,_,_,_", "_,_,_", "_,_"),
        ["source filled mid-drag and no room anywhere"] = new("5x3,6@100,6@100,6@100,6@100,6@100,6@100,6@100", "6@100,6@100,6@100,6@100", "8@100,_,_", "_,_", t =>
                t.DragWhile(t.backpack, 0, Outside, () => t.MoveTorchIntoTheBackpack()),
            "8x1@100,6x1@100,6x1@100,6x1@100,6x1@100,6x1@100,6x1@100,6x1@100", "6x1@100,6x1@100,6x1@100,6x1@100", "_,_,_", "_,_", Ground: "5x3"),
        ["source grid rebuilt mid-drag"] = new("5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t =>
                t.DragWhile(t.backpack, 0, Outside, () => t.backpack.RecreateCells()),
            "5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["screen closed mid-drag"] = new("5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t =>
                t.DragWhile(t.backpack, 0, Outside, () => t.page.SetActive(false)),
            "5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["screen closed under the ghost too"] = new("5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t =>
            {
                // Closing the whole canvas takes the ghost down as well, so the units must be
                // returned by the closing itself and can't wait for the pointer's release.
                t.DragWhile(t.backpack, 0, Outside, () => t.Canvas.GameObject.SetActive(false));

                // Back in the backpack while the screen is still closed.
                Assert.Equal("5x3", Render(t.Inventory.inventoryBackpack!.Content[0]));
                // Opened again, with a frame to settle, so that the common checks also show the
                // ghost staying hidden on an open screen.
                t.Canvas.GameObject.SetActive(true);
                t.Host.Step();
            },
            "5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["drag turned off on the source mid-drag"] = new("5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t =>
            {
                // Forbidding drags stops new ones from starting; the one under way must still be
                // finished, or its units would remain on the ghost.
                t.DragWhile(t.backpack, 0, Outside, () => t.backpack.cells![0].isDragAllowed = false);

                // The end of the drag itself put the units back and selected the cell.
                Assert.Equal(0, t.backpack.currentSelection);
            },
            "5x3,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
        ["split"] = new("5x5,_,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_", t => t.SplitFirstStack(2),
            "5x3,5x2,_,_,_,_,_,_", "_,_,_,_", "_,_,_", "_,_"),
    };

    /// <summary>
    /// Just the names travel as test data, because a Case holds a delegate that xUnit can't
    /// serialize; the test looks the record up again.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EveryDragEndsWithEachUnitSomewhereAndTheGhostEmpty(string name)
    {
        var c = Cases[name];
        // Needed by the case that ends on the ground, where the stones lie as a pickable.
        GiveWorldModel(Stone);
        Start(backpack: c.Backpack, quickbar: c.Quickbar, quest: c.Quest);
        // The rule is set on the container itself, and the refusing cases still begin with
        // whatever the chest text puts in it.
        var chestContainer = Container(c.Chest, k => k.isStorageOfItemsAllowed = !c.ChestRefuses);
        page = new GameObject("Page");
        page.Transform.SetParent(Canvas.Transform, false);
        page.AddComponent<RectTransform>();
        // Quest moves are allowed on this grid, yet the quest case expects 40x2 to stay where it
        // is: permission at the target is not enough.
        backpack = Grid(Inventory.inventoryBackpack!, new Vector2(-300, 150), 4, g => g.isQuestMoveAllowed = true, "Backpack", page.Transform);
        quickbar = Grid(Inventory.inventoryQuickbar!, new Vector2(-300, -200), 4, name: "Quickbar");
        chest = Grid(chestContainer, new Vector2(300, 150), 3, name: "Chest");
        quest = Grid(Inventory.inventoryQuest!, new Vector2(300, -200), 2, name: "Quest");
        // The order is fixed by the comparison below, which renders the entries by index.
        var all = new[] { Inventory.inventoryBackpack!, Inventory.inventoryQuickbar!, chestContainer, Inventory.inventoryQuest! };
        var before = Totals(all);

        c.Act(this);

        // Units may change place but not number. One case ends with its stones lying on the
        // ground, so the totals have to cover the ground as well as the containers.
        Assert.Equal(before, Totals(all));
        Assert.Equal(
            (c.BackpackAfter, c.QuickbarAfter, c.ChestAfter, c.QuestAfter, c.Ground),
            (Render(all[0]), Render(all[1]), Render(all[2]), Render(all[3]), Pickables()));
        Assert.False(Ghost.IsCarrying);
        Assert.False(Ghost.GameObject.ActiveSelf);
        // Cases that run out of room log this message on the way to the next place; any other
        // error fails, and having none is fine.
        Assert.All(LogCapture.Errors, e => Assert.StartsWith("Container has no space, you should spawn item in world space", e));
    }

    [Fact]
    public void ADropSelectsTheTargetAndAReleaseOutsideSelectsTheSource()
    {
        Start(backpack: "5x3,_,_,_,_,_,_,_", quickbar: "_,_,_,_");
        backpack = Grid(Inventory.inventoryBackpack!, new Vector2(-300, 150), 4, name: "Backpack");
        quickbar = Grid(Inventory.inventoryQuickbar!, new Vector2(-300, -200), 4, name: "Quickbar");

        DragTo(backpack, 0, Outside);
        Assert.Equal(0, backpack.currentSelection);

        DragTo(backpack, 0, quickbar, 2);
        // A drop sets both selection values of the target grid, and the container's selected item
        // must be the very object in that slot, not an equal copy.
        Assert.Equal((2, 2), (quickbar.currentSelection, quickbar.currentSelectionAlt));
        Assert.Same(Inventory.inventoryQuickbar!.Content[2], Inventory.inventoryQuickbar.GetSelectedItem());
    }

    [Fact]
    public void TheGhostFollowsThePointerWhileItCarriesUnits()
    {
        Start(backpack: "5x3,_,_,_,_,_,_,_");
        backpack = Grid(Inventory.inventoryBackpack!, new Vector2(-300, 150), 4, name: "Backpack");
        Pointer.Down(CellCentre(backpack, 0));
        // Glides in several moves, since a drag grows out of pointer movement after the press.
        Pointer.Glide(new Vector2(700, 300), 4);

        Assert.True(Ghost.GameObject.ActiveSelf);
        // The units are moved, not copied: while the ghost holds 5x3 the slot is empty.
        Assert.Equal(("5x3", "_"), (Render(Ghost.GetItem()), Render(Inventory.inventoryBackpack!.Content[0])));
        Assert.Same(backpack, Ghost.containerFrom);
        // The ghost sits 32 to the right of the pointer and 32 below it: (700, 300) gives (732,
        // 268).
        Assert.Equal(new Vector3(732, 268, 0), Ghost.Transform.Position);
        Pointer.Up();
        Assert.False(Ghost.GameObject.ActiveSelf);
    }

    [Fact]
    public void DraggingAnEmptyCellCarriesNothing()
    {
        Start(backpack: "5x3,_,_,_,_,_,_,_", quickbar: "_,_,_,_");
        backpack = Grid(Inventory.inventoryBackpack!, new Vector2(-300, 150), 4, name: "Backpack");
        quickbar = Grid(Inventory.inventoryQuickbar!, new Vector2(-300, -200), 4, name: "Quickbar");
        Pointer.Down(CellCentre(backpack, 3));
        Pointer.Glide(CellCentre(quickbar, 0), 4);
        // Checked before the release, because after it a ghost that had wrongly appeared could be
        // hidden again.
        Assert.False(Ghost.GameObject.ActiveSelf);
        Pointer.Up();
        Assert.Equal(("5x3,_,_,_,_,_,_,_", "_,_,_,_"), (Render(Inventory.inventoryBackpack!), Render(Inventory.inventoryQuickbar!)));
    }

    /// <summary>Down on a cell, half the way, something happens, the rest of the way, up.</summary>
    private void DragWhile(BIUIItemContainer grid, int position, Vector2 to, Action midway)
    {
        // Read before the interruption, which may rebuild or hide the very cell whose centre is
        // needed.
        var from = CellCentre(grid, position);
        Pointer.Down(from);
        Pointer.Glide(Vector2.Lerp(from, to, 0.5f), 3);
        // Without this, a drag that failed to start would pass the cases that expect everything
        // back in place.
        Assert.True(Ghost.IsCarrying);
        midway();
        // A frame lets the change take effect while the button is still down.
        Host.Step();
        Pointer.Glide(to, 3);
        Pointer.Up();
        // The end of a drag may need further frames before containers and ghost are settled.
        Host.Step(2);
    }

    /// <summary>The chest's torch goes into the backpack's first empty slot: the one the drag just freed.</summary>
    private void MoveTorchIntoTheBackpack()
    {
        var torch = Item("8x1@100");
        // Takes the torch out of the chest before it is put into the backpack, so the totals stay
        // equal. The assertion guards against going on with a torch that was not removed.
        Assert.True(chest.itemContainer!.TakeItem(torch, 0));
        Inventory.inventoryBackpack!.PutItem(torch);
    }

    private void SplitFirstStack(int part)
    {
        var (dialog, accept) = Splitter();
        // Selects the stack first, as a player would, and then opens the dialog directly.
        Tap(backpack, 0);
        dialog.GameObject.SetActive(true);
        dialog.Setup(Inventory.inventoryBackpack!.Content[0], Inventory.inventoryBackpack);
        // Set after Setup has given the dialog its stack. The value is the amount that leaves: 2
        // out of 5x5 gives 5x3 and a new 5x2.
        dialog.slider!.Value = part;
        Press(accept);
    }
}
