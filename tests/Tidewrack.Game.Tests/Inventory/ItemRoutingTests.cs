/*
 * Checks where Inventory.Additem puts a new item and what it does with units that find no room.
 * Each test builds the containers from short slot strings with Start, passes one item to Additem,
 * then reads the containers back through Render and the leftover through the item's own count.
 * Stacks, recipes, clothes and quest notes take different routes, and a leftover is either laid in
 * the world or kept and logged. Prototypes are changed through Database before the call that
 * depends on them.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

public sealed class ItemRoutingTests : InventoryTest
{
    /// <summary>
    /// In the second row, 5 stones meet a stack of 8 in a full backpack: 2 top it up to 10 and the
    /// other 3 go to the quick bar. Recipes and clothes do not fall back like this. They keep a
    /// rest of 1 when their own container is full, even with the backpack empty.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, string, string, int, string> Cases => new()
    {
        // item, backpack, quick bar, recipes, clothes, then the expected backpack, quick bar, recipes, rest and an
        // error logged (the backpack's put logs its own rest before the quick bar takes it)
        { "5x5", "5x10,6", "_,_", "_", "_", "5x10,6x1@100", "5x5,_", "_", 0, "Container has no space, you should spawn item in world space" },
        { "5x5", "5x8,6", "_", "_", "_", "5x10,6x1@100", "5x3", "_", 0, "Container has no space, you should spawn item in world space" },
        { "5x3", "6,6", "7", "_", "_", "6x1@100,6x1@100", "7x1@100", "_", 3, "And no prefab to spawn item" },
        { "60", "_", "_", "61", "_", "_", "_", "61x1", 1, "Container has no space, you should spawn item in world space" },
        { "60", "_", "_", "_", "_", "_", "_", "60x1", 0, "" },
        { "81", "_", "_", "_", "80@50", "_", "_", "_", 1, "Container has no space, you should spawn item in world space" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void New_items_go_where_their_type_belongs(string item, string backpack, string quickbar, string recipes, string clothes,
        string backpackAfter, string quickbarAfter, string recipesAfter, int rest, string error)
    {
        Start(backpack, quickbar, recipes, clothes);
        var added = Item(item);

        Inventory.Additem(added);

        Assert.Equal(backpackAfter, Render(Inventory.inventoryBackpack!));
        Assert.Equal(quickbarAfter, Render(Inventory.inventoryQuickbar!));
        Assert.Equal(recipesAfter, Render(Inventory.inventoryRecepies!));
        // Additem takes what it places off the item it was given, so the count left on that object
        // is the rest.
        Assert.Equal(rest, added.count);
        // An empty string demands that no error at all was logged; any other text only has to
        // appear within one of the errors.
        if (error == "")
        {
            Assert.Empty(LogCapture.Errors);
        }
        else
        {
            Assert.Contains(LogCapture.Errors, e => e.Contains(error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void What_fits_nowhere_is_dropped_at_the_player_from_the_database_template()
    {
        var template = GameObject.CreateTemplate("StonePickable");
        template.AddComponent<CPickableItem>();
        Database.GetItemById(Stone)!.worldRepresentationPrefab = template;
        PlayerObject.Transform.Position = new System.Numerics.Vector3(3, 0, 4);
        Start(backpack: "6", quickbar: "6");
        // The item's own prefab is null, so the object dropped below can only come from the
        // template set on the database entry.
        var added = new BIItem(Database.GetItemById(Stone)!) { count = 4, worldRepresentationPrefab = null };

        Inventory.Additem(added);

        Assert.Equal(0, added.count);
        var dropped = Assert.Single(GameObject.FindObjectsOfType<CPickableItem>(includeInactive: true));
        // The count is held twice, on the pickable and on the item it carries, and both must be 4.
        Assert.Equal((Stone, 4, 4), (dropped.itemId, dropped.itemCount, dropped.item!.count));
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), dropped.Transform.Position);
    }

    [Fact]
    public void A_template_without_a_pickable_is_logged_and_the_rest_kept()
    {
        // This template has no CPickableItem, so the units cannot be handed over to it and stay on
        // the item.
        Database.GetItemById(Stone)!.worldRepresentationPrefab = GameObject.CreateTemplate("JustARock");
        Start(backpack: "6", quickbar: "6");
        var added = Item("5x2");

        Inventory.Additem(added);

        Assert.Equal(2, added.count);
        Assert.Contains("And we spawned not pickable item", LogCapture.Errors);
    }

    /// <summary>
    /// The note replaces the stone in the only quest slot and is shown as one unit, while the item
    /// passed in keeps its count of 3. Nothing overflows into the backpack.
    /// </summary>
    [Fact]
    public void A_quest_item_is_shown_even_when_the_quest_container_is_full()
    {
        Start(quest: "5");
        var note = Item("40x3");

        Inventory.Additem(note);

        Assert.Equal(3, note.count);
        Assert.Equal("40x1", Render(Inventory.inventoryQuestCollectedItems!));
        Assert.Equal("_", Render(Inventory.inventoryBackpack!));
    }

    [Fact]
    public void A_recipe_that_arrives_is_no_longer_for_sale()
    {
        Start(learnable: "_,_,_,_");
        Inventory.InitInventory();
        Assert.Equal("60x1,61x1,_,_", Render(Inventory.inventoryRecepiesAll!));

        Inventory.Additem(Item("61"));
        // Both recipes get the same price, well below the 100 experience, so the two answers of
        // CheckIfCanLearn can differ only because one recipe is already known.
        Database.GetItemById(Recipe)!.experienceNeeded = 10;
        Database.GetItemById(OtherRecipe)!.experienceNeeded = 10;
        Stats.parameters.experience = 100;

        Assert.Equal("60x1,_,_,_", Render(Inventory.inventoryRecepiesAll!));
        Assert.False(Inventory.CheckIfCanLearn(Database.GetItemById(OtherRecipe)!));
        Assert.True(Inventory.CheckIfCanLearn(Database.GetItemById(Recipe)!));
    }
}
