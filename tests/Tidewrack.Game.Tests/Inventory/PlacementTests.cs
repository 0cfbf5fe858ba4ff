/*
 * Tests what a click on the marker's check does with either a recipe or a backpack item selected.
 * A test prepares the backpack, opens the menu, selects a slot and calls Check, in that order,
 * then compares the world's records, the backpack's slots, the experience gained, the spoken line
 * and the save file. The two routes follow different rules: a recipe takes its ingredients and
 * obeys the marker's block, while a building item costs one unit and passes over that block. Slots
 * are written as id x count from the first slot on, with _ for an empty one.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The build button: a structure from a known recipe out of the backpack, or a building item of the backpack,
/// at the marker; what stops it, what it costs, gives and saves.</summary>
public sealed class PlacementTests : PlacementTest
{
    private void Check() => Marker.ClickReporter("check");

    [Fact]
    public void A_camp_fire_from_the_first_recipe_is_registered_once_gives_20_experience_takes_its_ingredients_and_saves_a_moment_later()
    {
        OpenMenu();
        Select(Recipes, 0);
        SoundSystem.Current.ClearCallLog();

        Check();

        var record = Assert.Single(Records(FireTemplate));
        Assert.Equal(Content.Position, record.position);
        // The record must also sit in the world cell under the marker, the same [7][6] whose
        // ground type the refusal tests change.
        Assert.Contains(record, World.cells[7][6].objects);
        Assert.Equal(20, Gained);
        // The backpack starts as 5x5,70x2, so the fire costs three of item 5 and both of item 70.
        Assert.Equal("5x2,_,_,_", Slots(Inventory.inventoryBackpack!));
        Assert.Equal("+ 20 XP", FloatingTexts());
        Assert.True(Marker.isBlocked);
        Assert.Contains("start event:/Player/Build", SoundSystem.Current.CallLog);
        Assert.Equal("", PlayerSays);

        // The save waits its 1.5 s with the saving message, then writes the slot's world with the fire in it.
        Host.StepSeconds(1.4f);
        // At 1.4 s the 1.5 s delay is still running, so a file here would mean the save did not
        // wait. The next step also waits for SaveIsPending to clear, so that the file is read
        // after the save has ended.
        Assert.False(File.Exists(WorldFile()));
        Assert.True(StepUntil(() => File.Exists(WorldFile()) && !CWorld.SaveIsPending, 60));
        var saved = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        Assert.Single(saved.cells.SelectMany(c => c.objects), o => o.prefabName == "Building_Fire");
    }

    [Fact]
    public void A_standing_torch_is_built_but_writes_no_save()
    {
        OpenMenu();
        Select(Recipes, 1);

        Check();
        Host.StepSeconds(3f);

        Assert.Single(Records(TorchTemplate));
        // The torch takes one of item 5 and leaves item 70 alone. The 3 s stepped above are twice
        // the save delay, so a pending save would have shown up as a file.
        Assert.Equal("5x4,70x2,_,_", Slots(Inventory.inventoryBackpack!));
        Assert.False(File.Exists(WorldFile()));
    }

    /// <summary>
    /// One obstacle per row: two of item 5 where the fire needs three, ground type 0 under the
    /// marker, and a blocked marker over good ground. The last two rows hold enough materials, so
    /// the refusal can come from the spot alone.
    /// </summary>
    [Theory]
    [InlineData("5x2,70x2,_,_", 0.25f, false, "I don't have enough materials.")]
    [InlineData("5x5,70x2,_,_", 0f, false, "I can't build here.")]
    [InlineData("5x5,70x2,_,_", 0.25f, true, "I can't build here.")]
    public void A_refused_building_says_why_and_takes_nothing(string backpack, float ground, bool blocked, string said)
    {
        Inventory.inventoryBackpack = Container(backpack);
        OpenMenu();
        World.cellColorsMap![7][6].cellType = ground;
        Marker.BuildIsBlocked(blocked);
        Select(Recipes, 0);

        Check();

        Assert.Equal(said, PlayerSays);
        Assert.Empty(Records(FireTemplate));
        Assert.Equal(backpack, Slots(Inventory.inventoryBackpack!));
        Assert.Equal(0, Gained);
    }

    [Fact]
    public void Pressing_twice_without_moving_the_marker_builds_once()
    {
        Inventory.inventoryBackpack = Container("5x10,70x9,_,_");
        OpenMenu();
        Select(Recipes, 1);

        Check();
        // The first build leaves the marker blocked, and nothing moves it during these two frames,
        // so the second click is refused. The stack of 10 would pay for both torches, which rules
        // out a shortage as the reason.
        Host.Step(2);
        Check();

        Assert.Single(Records(TorchTemplate));
        Assert.Equal("5x9,70x9,_,_", Slots(Inventory.inventoryBackpack!));
        Assert.Equal("I can't build here.", PlayerSays);
    }

    [Theory]
    [InlineData("_,_,_,_", "_,_,_,_")]
    [InlineData("5x1,_,_,_", "_,_,_,_")]
    public void Creative_mode_builds_with_what_the_backpack_holds_and_ignores_the_rest(string backpack, string left)
    {
        // With creative mode on, a missing ingredient does not refuse the building, but what is
        // there is still taken: 5x1 against a cost of three ends as an empty slot.
        Menu(1).isCreativeEnabled = true;
        Inventory.inventoryBackpack = Container(backpack);
        OpenMenu();
        Select(Recipes, 0);

        Check();

        Assert.Single(Records(FireTemplate));
        Assert.Equal(left, Slots(Inventory.inventoryBackpack!));
        Assert.Equal(20, Gained);
    }

    [Fact]
    public void A_building_item_from_the_backpack_is_placed_on_a_taken_spot_for_one_unit_without_experience_or_save()
    {
        Inventory.inventoryBackpack = Container("5x5,305x2,_,_");
        OpenMenu(recipes: false);
        // Both the marker's block and the action lock are set beforehand, to show that this route
        // ignores the first and releases the second.
        Marker.BuildIsBlocked(true);
        Controller.LockActions(true);
        Select(Items, 1);
        SoundSystem.Current.ClearCallLog();

        Check();
        Host.StepSeconds(3f);

        Assert.Single(Records(FireTemplate));
        Assert.Equal("5x5,305x1,_,_", Slots(Inventory.inventoryBackpack!));
        Assert.Equal(0, Gained);
        Assert.False(Controller.actionsLock);
        Assert.Contains("start event:/Player/Craft", SoundSystem.Current.CallLog);
        Assert.False(File.Exists(WorldFile()));
        Assert.Equal("", PlayerSays);
    }

    /// <summary>
    /// Slot 0 holds item 5, which is no building, on good ground; slot 1 holds the building item
    /// 305, on ground type 0. Unlike a refused recipe, neither makes the player speak.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0f)]
    public void A_backpack_item_that_is_no_building_or_on_forbidden_ground_is_silently_kept(int slot, float ground)
    {
        Inventory.inventoryBackpack = Container("5x5,305x2,_,_");
        OpenMenu(recipes: false);
        World.cellColorsMap![7][6].cellType = ground;
        Select(Items, slot);

        Check();

        Assert.Empty(Records(FireTemplate));
        Assert.Equal("5x5,305x2,_,_", Slots(Inventory.inventoryBackpack!));
        Assert.Equal("", PlayerSays);
    }

    [Fact]
    public void A_structure_that_keeps_no_map_record_stands_upright_at_the_marker_and_is_never_registered()
    {
        // The flag is set on the template before the build, so the copy made from it carries the
        // flag too.
        FireTemplate.GetComponent<CWorldObjectBase>()!.noNeedToSaveOnMap = true;
        OpenMenu();
        Content.Rotation = Quat.AngleAxis(90f, Vector3.UnitY);
        Select(Recipes, 0);

        Check();

        Assert.Empty(Records(FireTemplate));
        // With no record to look up, the copy is found by name among the objects without a parent.
        // Its identity rotation shows that the marker's 90 degree turn was not passed on.
        var copy = Assert.Single(Engine.FindObjectsOfType<CWorldObjectBase>(), w => w.GameObject.Name.StartsWith("Building_Fire", StringComparison.Ordinal) && w.GameObject.Transform.Parent == null);
        Assert.Equal(Content.Position, copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
    }

    [Fact]
    public void A_recipe_whose_product_the_game_lacks_is_logged_and_costs_nothing()
    {
        // The product id is changed in the database's recipe and in the menu's recipe slot, so
        // both agree on 999 and the lookup of the product is what fails.
        Database.recipesCollection.Single(r => r.id == CampFireRecipe).idCraft = 999;
        Inventory.inventoryRecepies!.Content[0].idCraft = 999;
        OpenMenu();
        Select(Recipes, 0);

        Check();

        Assert.Contains(LogCapture.Errors, e => e == "Build: recipe 405 makes 999, which the game has no item for; nothing is built.");
        Assert.Equal("5x5,70x2,_,_", Slots(Inventory.inventoryBackpack!));
        Assert.Equal(0, Gained);
    }

    [Fact]
    public void A_structure_the_island_keeps_no_pool_for_is_logged_and_costs_nothing()
    {
        // Leaving just the chests in the list takes away the torch's pool. The marker must stay
        // unblocked afterwards, since nothing was placed on the spot.
        World.buildingItems = [Chests];
        OpenMenu();
        Select(Recipes, 1);

        Check();

        Assert.Contains(LogCapture.Errors, e => e == "Build: the island keeps no pool for 'Building_Torch'; nothing is placed.");
        Assert.Equal("5x5,70x2,_,_", Slots(Inventory.inventoryBackpack!));
        Assert.False(Marker.isBlocked);
    }
}
