/*
 * Tests splitting a stack of the backpack with the slider dialog. Open() builds the grid and
 * dialog, selects a cell and hands the selected item to Setup; a test then sets the slider and
 * accepts, by pointer or by direct call. The part goes to an empty slot, or to the ground if none
 * is free and the item has a world model, and the dialog closes either way.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The split dialog over the backpack grid: the slider's start, and where the part goes on accept.</summary>
public sealed class SplitDialogTests : ScreenTest
{
    private BIUIItemContainer grid = null!;
    private BUISplitter dialog = null!;
    private Button accept = null!;

    private void Open(string backpack, int cell, bool worldModel = false)
    {
        if (worldModel)
        {
            // The model has to be in the database before a part can be dropped as a pickable.
            GiveWorldModel(Stone);
        }

        PlayerObject.Transform.Position = new Vector3(3, 0, 4);
        Start(backpack: backpack);
        grid = Grid(Inventory.inventoryBackpack!, new Vector2(0, 150), 4);
        (dialog, accept) = Splitter();
        // The tap selects the cell, and Setup below reads that selection, so the order matters.
        Tap(grid, cell);
        dialog.GameObject.SetActive(true);
        dialog.Setup(Inventory.inventoryBackpack!.GetSelectedItem()!, Inventory.inventoryBackpack);
    }

    private string Backpack => Render(Inventory.inventoryBackpack!);

    /// <summary>
    /// Halves round to the even neighbour: 1.5 gives 2, 2.5 gives 2 and 3.5 gives 4. The available
    /// label shows what stays behind, such as 5 - 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "1")]
    [InlineData(5, 2, "3")]
    [InlineData(7, 4, "3")]
    public void TheSliderStartsAtHalfTheStackRoundedToEven(int count, float start, string available)
    {
        Open($"5x{count},_", 0);
        Assert.Equal((0f, (float)count, start), (dialog.slider!.MinValue, dialog.slider.MaxValue, dialog.slider.Value));
        Assert.Equal(("Stone x ", available, start.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (dialog.itemNameText!.Value, dialog.valueAvailableText!.Value, dialog.valueDropText!.Value));

        dialog.slider.Value = 1;
        Assert.Equal(((count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "1"), (dialog.valueAvailableText.Value, dialog.valueDropText.Value));
    }

    /// <summary>
    /// In order: a part of 2 takes the empty slot; a full backpack drops it; a full backpack
    /// without a world model keeps the stack whole; a part of 0 changes nothing; a whole stack
    /// moves to the first gap; a whole stack with no gap stays.
    /// </summary>
    [Theory]
    [InlineData("5x5,_,_,_", 0, 2, false, "5x3,5x2,_,_", "")]
    [InlineData("5x5,6@100,6@100,6@100", 0, 2, true, "5x3,6x1@100,6x1@100,6x1@100", "5x2")]
    [InlineData("5x5,6@100,6@100,6@100", 0, 2, false, "5x5,6x1@100,6x1@100,6x1@100", "")]
    [InlineData("5x5,_,_,_", 0, 0, false, "5x5,_,_,_", "")]
    [InlineData("6@100,_,5x5,_", 2, 5, false, "6x1@100,5x5,_,_", "")]
    [InlineData("5x5,6@100,6@100,6@100", 0, 5, false, "5x5,6x1@100,6x1@100,6x1@100", "")]
    public void AcceptMovesThePartToTheFirstEmptySlotOrToThePlayersFeet(string backpack, int cell, int part, bool worldModel, string after, string ground)
    {
        Open(backpack, cell, worldModel);
        dialog.slider!.Value = part;
        Press(accept);
        Host.Step();

        Assert.Equal((after, ground), (Backpack, Pickables()));
        Assert.False(dialog.GameObject.ActiveSelf);
        if (ground.Length > 0)
        {
            var dropped = Assert.Single(Engine.FindObjectsOfType<CPickableItem>());
            // The drop lands one unit above the player's position of (3, 0, 4).
            Assert.Equal(new Vector3(3, 1, 4), dropped.Transform.Position);
        }
    }

    [Theory]
    [InlineData(2, "5x2,_,_,_")]
    [InlineData(0, "_,_,_,_")]
    public void AStackThatShrankWhileTheDialogWasOpenGivesAtMostWhatItHolds(int left, string after)
    {
        Open("_,5x5,_,_", 1);
        dialog.slider!.Value = 4;
        // Takes stones behind the open dialog's back, leaving 2 or 0 while the slider still asks
        // for 4. What is left moves to slot 0, the first empty one.
        Assert.True(Inventory.inventoryBackpack!.TakeItem(Item($"5x{5 - left}"), 1));
        Press(accept);
        Assert.Equal(after, Backpack);
    }

    [Fact]
    public void WithoutASelectedCellNothingMoves()
    {
        Open("5x5,_,_,_", 0);
        grid.DeselectOnly();
        dialog.slider!.Value = 2;
        dialog.Accept();
        Assert.Equal("5x5,_,_,_", Backpack);
        Assert.False(dialog.GameObject.ActiveSelf);
    }
}
