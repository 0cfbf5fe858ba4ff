/*
 * Runs real frames with Host.Step to check how long a player's drop bag lives, what closes when it
 * ends, and what the progress bar shows meanwhile. The constructor builds the panel, menu and page
 * that the expiry switches off. Bag places a container at the origin, and Watch puts the player's
 * trigger on it or far away, which decides whether it becomes Inventory.nearestContainer. The
 * panel must be activated after that, because the bar picks its container when the panel is
 * enabled.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The death loot bag's countdown and the container panel's progress bar, at 30 frames a second (one
/// countdown step a frame). Frames are counted from the bag's creation.</summary>
public sealed class LootBagTests : InventoryTest
{
    private readonly GameObject panel;
    private readonly GameObject buttonsMenu;
    private readonly GameObject backpackPage;

    public LootBagTests()
    {
        Start(backpack: "_,_,_,_");
        Hub.openLockReporterButton = new GameObject("OpenButton").AddComponent<CClickReporter>();
        Hub.openLockReporterButton.GameObject.SetActive(false);
        buttonsMenu = new GameObject("ButtonsMenu");
        Hub.uiButtonsMenu = buttonsMenu;
        backpackPage = new GameObject("Backpack");
        Inventory.uiInventory = backpackPage;
        panel = new GameObject("ContainerPanel");
        // Switched off before the progress bar component is added, so the component is first
        // enabled when a test opens the panel.
        panel.SetActive(false);
        panel.AddComponent<CContainerProgressBar>();
        Inventory.uiInventoryContainer = panel;
    }

    /// <summary>A progress value that stays put, as a station's would between two reads.</summary>
    public sealed class FixedProgressChest : CChestContainer
    {
        public float value;

        public override float GetContainerProgressBarPercentValue() => value;
    }

    /// <summary>
    /// The configure callback runs last, so a test can override the defaults set here, such as
    /// turning the progress bar flag off again.
    /// </summary>
    private T Bag<T>(string slots, Action<T>? configure = null)
        where T : CChestContainer, new() =>
        WorldContainer<T>(slots, c =>
        {
            c.showContainerProgressBar = true;
            var box = c.GameObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3f);
            configure?.Invoke(c);
        });

    private CPlayerDropContainer Bag(string slots) => Bag<CPlayerDropContainer>(slots);

    /// <summary>The player's watch trigger, standing at the containers (at the origin) or far from them.</summary>
    private static GameObject Watch(bool near)
    {
        var watch = new GameObject("Watch") { Tag = "PlayerWatch" };
        watch.AddComponent<SphereCollider>().Radius = 0.5f;
        watch.AddComponent<Rigidbody>().IsKinematic = true;
        watch.Transform.Position = new Vector3(near ? 0.5f : 30f, 0f, 0f);
        return watch;
    }

    /// <summary>The container's own grid with a hidden bar, its main view.</summary>
    private static CProgressBar GridWithBar(CChestContainer container)
    {
        var grid = new GameObject("Grid").AddComponent<BIUIItemContainer>();
        var bar = new GameObject("Bar");
        // Hidden at first, so that an active bar proves the panel's component has shown it.
        bar.SetActive(false);
        grid.progressBar = bar.AddComponent<CProgressBar>();
        container.itemContainer!.uiContainer = grid;
        return grid.progressBar;
    }

    /// <summary>
    /// At 30 frames a second the half second is 15 frames, so the end falls near frame 1515. The
    /// test looks at frame 1500, when the bag must still be there, and at frame 1520, when it must
    /// be gone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bag_lives_1500_steps_and_half_a_second_and_closes_the_panels_only_when_it_is_the_open_one(bool open)
    {
        var bag = Bag("5x3,_,_");
        Watch(open);
        Host.Step(10);
        // The trigger overlap alone sets the nearest container; the test never assigns it.
        Assert.Equal(open, ReferenceEquals(Inventory.nearestContainer, bag.itemContainer));
        if (open)
        {
            panel.SetActive(true);
            // Locks the mouse raycast as an open panel would, so the check below can see that the
            // bag's end releases it.
            Controller.LockMouseRaycastNow(true);
        }

        Host.Step(1490);
        Assert.True(bag.GameObject.IsAlive());
        Assert.Equal((open, true, true), (panel.ActiveSelf, buttonsMenu.ActiveSelf, backpackPage.ActiveSelf));

        Host.Step(20);
        Assert.False(bag.GameObject.IsAlive());
        // For a bag out of reach the menu and the backpack page must stay on; the container panel
        // is off there because it was never opened.
        Assert.Equal((false, !open, !open), (panel.ActiveSelf, buttonsMenu.ActiveSelf, backpackPage.ActiveSelf));
        Assert.False(Controller.mouseLockRaycast);
        Assert.Null(Inventory.nearestContainer);
        Assert.False(Hub.openLockReporterButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The bag is active for 1000 and then 1490 frames, far more than one lifetime, and still
    /// stands. Being shown again therefore starts a new full count, which ends within the next 30
    /// frames.
    /// </summary>
    [Fact]
    public void A_bag_hidden_and_shown_again_counts_down_from_the_start()
    {
        var bag = Bag("5x3");
        Host.Step(1000);
        bag.GameObject.SetActive(false);
        Host.Step(600);
        bag.GameObject.SetActive(true);

        Host.Step(1490);
        Assert.True(bag.GameObject.IsAlive());
        Assert.Equal("5x3", Render(bag.itemContainer!));
        Host.Step(30);
        Assert.False(bag.GameObject.IsAlive());
    }

    [Fact]
    public void The_bar_of_an_open_bag_starts_full_and_is_half_empty_at_frame_750()
    {
        var bag = Bag("5x3,_");
        var bar = GridWithBar(bag);
        Watch(near: true);
        Host.Step(5);
        panel.SetActive(true);
        Host.StepSeconds(0.25f);

        Assert.True(bar.GameObject.ActiveSelf);
        Assert.InRange(bar.progressValue, 97f, 100f);
        // 13 frames have passed already: the 5 steps and the quarter second, which takes 8 frames.
        // At frame 750 of 1500 the bag's progress is 50, so the bar reads about 50.
        Host.Step(750 - 13);
        Assert.InRange(bar.progressValue, 49f, 51f);
    }

    /// <summary>
    /// The bar shows 100 minus the container's value, held at 0 from below but not at 100 from
    /// above: 130 would give -30 and reads 0, while -20 gives 120.
    /// </summary>
    public static TheoryData<string, bool, float, float> BarCases => new()
    {
        { "a plain chest reads full", true, 0f, 100f },
        { "a station shows the elapsed share", true, 30f, 70f },
        { "a value past the end reads 0", true, 130f, 0f },
        { "a negative value is not held at 100", true, -20f, 120f },
    };

    [Theory]
    [MemberData(nameof(BarCases))]
    public void The_bar_shows_100_less_the_containers_progress_value(string why, bool flag, float value, float shown)
    {
        var chest = Bag<FixedProgressChest>("_", c => (c.showContainerProgressBar, c.value) = (flag, value));
        var bar = GridWithBar(chest);
        Watch(near: true);
        Host.Step(5);

        panel.SetActive(true);
        // Leaves the panel's component some frames to read the value and write it to the bar.
        Host.StepSeconds(0.3f);

        Assert.True(bar.GameObject.ActiveSelf, why);
        Assert.Equal(shown, bar.progressValue, 3);
    }

    /// <summary>
    /// In the first case the container is near but its flag is off. In the second the flag is on,
    /// but the watch stands far away when the panel is enabled.
    /// </summary>
    [Theory]
    [InlineData("the flag is off")]
    [InlineData("no container is near at the panel's enable")]
    public void The_panel_shows_no_bar_when_there_is_nothing_to_show(string why)
    {
        var flagOff = why == "the flag is off";
        var chest = Bag<FixedProgressChest>("_", c => (c.showContainerProgressBar, c.value) = (!flagOff, 40f));
        var bar = GridWithBar(chest);
        var watch = Watch(near: flagOff);
        Host.Step(5);

        panel.SetActive(true);
        Host.StepSeconds(0.3f);
        // Brings the watch to the container after the panel was enabled; in the flag case it was
        // near already.
        watch.Transform.Position = Vector3.Zero;
        Host.StepSeconds(1f);

        // Bound once per enable: a container that becomes the nearest later does not start the bar.
        Assert.Same(chest.itemContainer, Inventory.nearestContainer);
        Assert.False(bar.GameObject.ActiveSelf, why);
        // The bar still holds -1, so no value was written to it, not even while it was hidden.
        Assert.Equal(-1f, bar.progressValue);
    }

    [Fact]
    public void What_the_player_takes_out_of_the_bag_up_to_its_last_frame_stays_his()
    {
        var bag = Bag("5x3,30x2@60,70x9");
        var before = Count(Inventory.inventoryBackpack!) + Count(bag.itemContainer!);
        // Stops just short of the end near frame 1515, the last moment at which the bag can still
        // be emptied.
        Host.Step(1513);
        Assert.True(bag.GameObject.IsAlive());

        // A move out of the bag takes the slot whole and puts it into the backpack in the same frame.
        foreach (var slot in bag.itemContainer!.Content.Where(s => s.id != 0).ToArray())
        {
            // The copy has to be made before Clear, which empties the very slot object the units
            // are read from.
            var carried = new BIItem(slot);
            slot.Clear();
            Inventory.inventoryBackpack!.PutItem(carried);
        }

        // The total of 3 + 2 + 9 = 14 units must be in the backpack, so none was lost or doubled
        // by the move.
        Assert.Equal(before, Count(Inventory.inventoryBackpack!));
        Host.Step(10);

        Assert.False(bag.GameObject.IsAlive());
        Assert.Equal("5x3,30x2@60,70x9,_", Render(Inventory.inventoryBackpack!));
    }

    /// <summary>
    /// While dragged, the stones exist only in the ghost, as their slot is cleared. When the bag
    /// ends they must land in the backpack, whereas the berries left in the bag vanish with it.
    /// </summary>
    [Fact]
    public void Units_dragged_out_of_the_bag_as_it_vanishes_go_to_the_player()
    {
        var bag = Bag("5x3,30x2@60,_");
        Watch(near: true);
        var grid = new GameObject("BagGrid").AddComponent<BIUIItemContainer>();
        grid.itemContainer = bag.itemContainer;
        var cell = new GameObject("Cell").AddComponent<BIUICell>();
        // Cell and ghost sit under the backpack page, which is switched off when the open bag
        // expires, so the drag is cut short from outside.
        cell.Transform.SetParent(backpackPage.Transform, false);
        var ghost = new GameObject("Ghost").AddComponent<BIUIDrag>();
        ghost.Transform.SetParent(backpackPage.Transform, false);
        Host.Step(1495);

        // The finger is still on its way with the stones when the bag's time runs out and its panel closes.
        Input.State.SetMouseButton(0, true);
        var slot = bag.itemContainer!.Content[0];
        ghost.StoreItem(new BIItem(slot), grid);
        ghost.DraggedFrom(cell);
        ghost.Show();
        slot.Clear();
        // Passes frame 1515 with the mouse button still down, so no release of the finger ends the
        // drag.
        Host.Step(30);

        Assert.False(bag.GameObject.IsAlive());
        Assert.False(ghost.IsCarrying);
        Assert.Equal("5x3,_,_,_", Render(Inventory.inventoryBackpack!));
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// Adds up units and not slots, so a stack that is split or merged on its way does not change
    /// the total.
    /// </summary>
    private static int Count(BITemContainer container) => container.Content.Where(s => s.id != 0).Sum(s => s.count);
}
