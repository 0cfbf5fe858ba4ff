/*
 * Checks how a selection in the quick bar, tool bar or backpack decides the item in hand and what
 * follows from it: the hand model, weapon type, player tag, and the eat and split buttons. No
 * scene is loaded; bare grids are tied to containers, and Select plays the part of a tap. The
 * inventory remembers the last item between selections, so their order within a test matters.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Inventory;

public sealed class ItemInHandTests : InventoryTest
{
    private const int Cloak = CPlayerInventory.CamouflageItemId;
    private readonly GameObject hand;
    private readonly GameObject eatButton;

    public ItemInHandTests()
    {
        // The cloak has to be in the database before Start, since the quick bar slots are written
        // by item id.
        Database.weaponsCollection = [.. Database.weaponsCollection, Proto(Cloak, "Cloak", EBIItemType.Weapon, 1)];
        var knife = Database.GetItemById(Knife)!;
        knife.weaponType = ZPlayerWeaponType.swordfast;
        knife.handsRepresentationPrefab = GameObject.CreateTemplate("KnifeInHand");
        hand = new GameObject("RHand");
        hand.Transform.SetParent(PlayerObject.Transform, false);
        Inventory.RHand = hand;
        eatButton = new GameObject("Eat");
        Hub.uiButtonEat = eatButton;
    }

    /// <summary>
    /// Ties grid and container both ways, without cells or a canvas, as only the selection index is
    /// needed.
    /// </summary>
    private BIUIItemContainer Bar(BITemContainer container, string name)
    {
        var grid = new GameObject(name).AddComponent<BIUIItemContainer>();
        grid.itemContainer = container;
        container.uiContainer = grid;
        return grid;
    }

    /// <summary>
    /// Sets both selection fields and calls SelectionChanged by hand, because these grids are given
    /// no report targets. The step lets the frame finish before the hand's children are read.
    /// </summary>
    private void Select(BIUIItemContainer grid, int slot)
    {
        grid.currentSelection = slot;
        grid.currentSelectionAlt = slot;
        Inventory.SelectionChanged(grid);
        Host.Step();
    }

    private (string Hand, ZPlayerWeaponType Weapon, string Tag, bool Eat, int Held) State() =>
        (string.Join(",", hand.Transform.Children.Select(c => c.GameObject.Name)), Controller.currentWeaponType, PlayerObject.Tag,
         eatButton.ActiveSelf, Inventory.GetItemFromHands()!.id);

    [Fact]
    public void The_selected_quick_bar_slot_is_the_item_in_hand()
    {
        // Slots 0 to 4 hold a sound knife, the cloak, nothing, berries and a worn-out knife.
        Start(quickbar: "6@100,1,_,30@60,6@0");
        var bar = Bar(Inventory.inventoryQuickbar!, "Quickbar");
        Inventory.uiQuickbar = bar;

        Select(bar, 0);
        Assert.Equal(("KnifeInHand", ZPlayerWeaponType.swordfast, "Player", false, Knife), State());
        Assert.Same(Inventory.inventoryQuickbar!.Content[0], Inventory.GetItemFromHands());

        Select(bar, 1);
        // The cloak takes the "Player" tag off the player object; the empty slot selected next
        // must give it back.
        Assert.Equal(("", ZPlayerWeaponType.melee, "Untagged", false, Cloak), State());

        Select(bar, 2);
        Assert.Equal(("", ZPlayerWeaponType.melee, "Player", false, 0), State());

        Select(bar, 3);
        Assert.Equal(("", ZPlayerWeaponType.melee, "Player", true, Berries), State());

        // A worn-out knife is held but shows no model and fights bare-handed.
        Select(bar, 4);
        Assert.Equal(("", ZPlayerWeaponType.melee, "Player", false, Knife), State());

        // Same id again: nothing is rebuilt, even though the first knife has a model.
        Select(bar, 0);
        Assert.Equal(("", ZPlayerWeaponType.melee, "Player", false, Knife), State());
    }

    [Fact]
    public void With_an_empty_quick_bar_slot_the_tool_bar_selection_is_in_hand()
    {
        Start(quickbar: "_");
        Inventory.inventoryQuickbarTool = Container("7@100");
        var bar = Bar(Inventory.inventoryQuickbar!, "Quickbar");
        var tools = Bar(Inventory.inventoryQuickbarTool, "Tools");
        bar.currentSelection = bar.currentSelectionAlt = 0;
        tools.currentSelection = tools.currentSelectionAlt = 0;

        // The inventory is handed neither grid and no SelectionChanged is called, so the item is
        // found through the containers' own grid links at the moment of asking.
        Assert.Same(Inventory.inventoryQuickbarTool.Content[0], Inventory.GetItemFromHands());
    }

    [Fact]
    public void The_backpack_selection_shows_the_split_button_only_for_stacks()
    {
        Start(backpack: "5x4,6@100");
        var split = new GameObject("Split");
        Inventory.splitterUIButton = split;
        var grid = Bar(Inventory.inventoryBackpack!, "Backpack");
        Inventory.uiBackpack = grid;

        Select(grid, 0);
        Assert.True(split.ActiveSelf);
        Select(grid, 1);
        Assert.False(split.ActiveSelf);
        // An index of -1 means no selection: it must hide the button and not be used to read a
        // slot.
        Select(grid, -1);
        Assert.False(split.ActiveSelf);
    }
}
