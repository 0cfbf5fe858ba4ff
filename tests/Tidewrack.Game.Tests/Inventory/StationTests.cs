/*
 * Tests the stations that extend the chest container: fire, furnace, garden, water collector and
 * fishing grid. WorldContainer builds a station from a slot string and a configuring callback, and
 * the tests then drive it by direct calls or by switching its object off and on. Some of a
 * station's set-up runs in a delayed enable, so tests that depend on it step 1.1 s first. Slots
 * read as id x count@durability, with _ for an empty one.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>What the container progress bar and the slot container rely on of the stations.</summary>
public sealed class StationTests : InventoryTest
{
    [Fact]
    public void A_fire_burns_one_fuel_and_keeps_food_fresh_only_while_burning()
    {
        var fire = WorldContainer<CCampFire>("5x2,30@60", f => f.fuelItemId = Stone);

        fire.BurnFuel();
        Assert.Equal(("5x1,30x1@60", true), (Render(fire.itemContainer!), fire.itemContainer!.isContainterFridge));
        // This call burns the last stone and the fire still counts as burning; the third finds no
        // fuel and puts it out, which ends the fridge effect. The food in the other slot is never
        // used as fuel.
        fire.BurnFuel();
        fire.BurnFuel();
        Assert.Equal(("_,30x1@60", false), (Render(fire.itemContainer), fire.itemContainer.isContainterFridge));
    }

    private static int ShiningLights() => Light.AllEnabled.Count(l => l.Shines);

    [Fact]
    public void A_burning_fire_shows_its_light_and_an_out_one_none()
    {
        var fire = WorldContainer<CCampFire>("5x1", f =>
        {
            f.fuelItemId = Stone;
            f.fireLight = GameObject.Instantiate(Templates.Get("FireLight")!, f.Transform);
        });
        Host.StepSeconds(1.1f); // the delayed enable
        // Having fuel is not enough: the light stays dark until BurnFuel has used a piece.
        Assert.Equal((false, 0), (fire.fireLight!.ActiveSelf, ShiningLights()));

        fire.BurnFuel();
        Assert.Equal((true, 1), (fire.fireLight.ActiveSelf, ShiningLights()));
        Assert.Equal("Light", Layers.LayerToName(fire.fireLight.Layer));
        Assert.True(fire.fireLight.GetComponent<Collider>()!.IsTrigger);

        fire.BurnFuel(); // nothing left to burn
        Assert.Equal((false, 0), (fire.fireLight.ActiveSelf, ShiningLights()));
    }

    [Fact]
    public void A_fire_wakes_up_with_the_light_of_its_state()
    {
        var fire = WorldContainer<CCampFire>("_", f =>
        {
            f.burning = true;
            f.fireLight = GameObject.Instantiate(Templates.Get("FireLight")!, f.Transform);
        });
        Host.StepSeconds(1.1f);
        Assert.True(fire.fireLight!.ActiveSelf);

        // The flag is changed while the object is off, so the light can only learn of it from the
        // delayed enable after waking.
        fire.GameObject.SetActive(false);
        fire.burning = false;
        fire.GameObject.SetActive(true);
        Host.StepSeconds(1.1f);
        Assert.False(fire.fireLight.ActiveSelf);
    }

    /// <summary>
    /// All rows use a cycle value of 10. Fire and furnace give 10 / 40 = 25 %, the garden 10 / 20 =
    /// 50 %, the water collector 10 / 13.33 = 75 % and fishing 10 / 80 = 12.5 %. The dry collector
    /// reports a full 100, not the 25 that 10 / 40 would give.
    /// </summary>
    public static TheoryData<string, float> ProgressCases => new()
    {
        { "fire", 25f },
        { "furnace", 25f },
        { "garden", 50f },
        { "water", 75f },
        { "water-dry", 100f },
        { "fishing", 12.5f },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Each_station_reports_the_remaining_share_of_its_cycle(string kind, float expected)
    {
        CChestContainer station = kind switch
        {
            "fire" => WorldContainer<CCampFire>("_", s => s.fuelBurnTimer = 40f),
            "furnace" => WorldContainer<CFurnace>("_", s => s.fuelBurnTimer = 40f),
            "garden" => WorldContainer<CGardenBox>("_", s => (s.stateChangeSpeed, s.parameters.floatVarible02) = (20f, 10f)),
            "water" => WorldContainer<CWaterCollector>("_", s => (s.collectTimer, s.weatherToWork, s.weatherCurrent) = (40f / 3f, 2, 2)),
            "water-dry" => WorldContainer<CWaterCollector>("_", s => (s.collectTimer, s.weatherToWork) = (40f, 2)),
            _ => WorldContainer<CFishingGrid>("_", s => s.fishSpawnRate = 80f),
        };
        // Set after the station is built, as the shared numerator of the cases above.
        station.currentCycleValue = 10f;

        Assert.Equal(expected, station.GetContainerProgressBarPercentValue(), 3);
    }

    [Fact]
    public void Cook_pairs_and_the_fish_take_their_prototypes_keeping_the_counts()
    {
        // The items are given just an id and a count. The station fills in the rest, such as the
        // name and the berries' durability of 60, from the database without resetting the count.
        var furnace = WorldContainer<CFurnace>("_", f => f.cookPairs.Add(new CCookPair { input = new BIItem { id = Stone, count = 3 }, output = new BIItem { id = Arrow, count = 5 } }));
        var grid = WorldContainer<CFishingGrid>("_", g => g.fishItem = new BIItem { id = Berries, count = 2 });

        Assert.Equal(("Stone", 3, "Arrow", 5), (furnace.cookPairs[0].input.name, furnace.cookPairs[0].input.count, furnace.cookPairs[0].output.name, furnace.cookPairs[0].output.count));
        Assert.Equal(("Berries", 2, 60f), (grid.fishItem.name, grid.fishItem.count, grid.fishItem.durability));
    }

    [Fact]
    public void A_station_writes_its_slots_to_the_record_and_reloads_them()
    {
        // With noReload off, the garden reads its slots back from the record when it is enabled.
        var garden = WorldContainer<CGardenBox>("30x2@40,_", g => g.itemContainer!.noReload = false);
        // Switching the object off writes the slots to the record, an empty slot becoming (0, 0).
        garden.GameObject.SetActive(false);
        Assert.Equal(new[] { (30, 2), (0, 0) }, garden.parameters.ItemsContentById!.Select(r => (r.id, r.count)));

        // Emptying the live slot proves that the 30x2 seen at the end came from the record and not
        // from memory.
        garden.itemContainer!.Content[0].Clear();
        garden.GameObject.SetActive(true);
        Host.StepSeconds(1.1f);

        Assert.Equal("30x2@40,_", Render(garden.itemContainer));
    }

    private static void Trigger(CChestContainer station)
    {
        var box = station.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new System.Numerics.Vector3(3f);
    }

    [Fact]
    public void The_first_container_the_player_reaches_is_his_nearest_and_the_next_waits_its_turn()
    {
        Hub.openLockReporterButton = new GameObject("OpenButton").AddComponent<CClickReporter>();
        Hub.openLockReporterButton.GameObject.SetActive(false);
        var fire = WorldContainer<CCampFire>("_", Trigger);
        var garden = WorldContainer<CGardenBox>("_", s =>
        {
            Trigger(s);
            s.Transform.Position = new System.Numerics.Vector3(0, 0, 3);
        });
        var watch = new GameObject("Watch") { Tag = "PlayerWatch" };
        watch.AddComponent<SphereCollider>().Radius = 0.5f;
        watch.AddComponent<Rigidbody>().IsKinematic = true;
        // The watch's sphere covers z 1 to 2 and the garden's box, 3 wide around z 3, begins at
        // 1.5, so the player touches the garden as well as the fire.
        watch.Transform.Position = new System.Numerics.Vector3(0, 0, 1.5f);

        Host.StepSeconds(0.3f);
        Assert.True(fire.inTrigger && garden.inTrigger);
        Assert.Same(fire, Inventory.chestToOpenWithLocker);
        Assert.True(Hub.openLockReporterButton.GameObject.ActiveSelf);

        // Switching off the nearest station clears the slot at once, but the garden, though
        // already in reach, takes over during the steps that follow.
        fire.GameObject.SetActive(false);
        Assert.Null(Inventory.nearestContainer);
        Host.StepSeconds(0.3f);
        Assert.Same(garden.itemContainer, Inventory.nearestContainer);
    }
}
