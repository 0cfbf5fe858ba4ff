/*
 * Checks what InitInventory does at level start: it fills the learnable list from the database's
 * recipes, leaves out known ones, orders the rest, and moves clothes into the wardrobe. The recipe
 * collection has to be replaced before InitInventory reads it, and Start must have built the
 * containers by then.
 */
using System.Globalization;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

public sealed class LearnableRecipeTests : InventoryTest
{
    /// <summary>Recipes written "id:price/level"; the database holds them in the order given.</summary>
    private void Recipes(params string[] rows) =>
        Database.recipesCollection = rows.Select(row =>
        {
            // Splitting on both marks turns "401:20/5" into id 401, price 20 and level 5.
            var parts = row.Split(':', '/');
            var recipe = Proto(int.Parse(parts[0], CultureInfo.InvariantCulture), "R" + parts[0], EBIItemType.Recipe, 1000);
            recipe.experienceNeeded = int.Parse(parts[1], CultureInfo.InvariantCulture);
            recipe.levelNeeded = int.Parse(parts[2], CultureInfo.InvariantCulture);
            return recipe;
        }).ToArray();

    /// <summary>
    /// In the third row the priced recipes come first by rising price (10, 25, 40), and the free
    /// 401 and 404 follow in database order. Level outweighs price in the second row, where level 2
    /// at 30 precedes level 5 at 20. Free recipes are not sorted by level, and a price of -1 or the
    /// id 454 keeps a recipe off the list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "401:0/0", "402:50/0" }, "402,401")]
    [InlineData(new[] { "401:20/5", "402:30/2" }, "402,401")]
    [InlineData(new[] { "401:0/0", "402:40/0", "403:10/0", "404:0/0", "405:25/0" }, "403,405,402,401,404")]
    [InlineData(new[] { "401:-1/0", "454:10/0", "402:30/0" }, "402")]
    [InlineData(new[] { "401:0/3", "402:0/0", "403:0/1" }, "401,402,403")]
    [InlineData(new[] { "401:30/0", "402:20/4", "403:10/2" }, "403,402,401")]
    public void The_learnable_list_puts_priced_recipes_first_then_orders_level_runs(string[] recipes, string expected)
    {
        Recipes(recipes);
        // One learnable slot per recipe, so a missing id was left out on purpose and not for want
        // of room.
        Start(learnable: string.Join(",", Enumerable.Repeat("_", recipes.Length)));

        Inventory.InitInventory();

        var listed = Inventory.inventoryRecepiesAll!.Content.Where(s => s.id != 0).Select(s => s.id.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, string.Join(",", listed));
    }

    [Fact]
    public void Known_recipes_are_not_listed_and_a_single_slot_is_left_as_it_is()
    {
        Recipes("401:10/0", "402:5/0");
        Start(recipes: "_", learnable: "_");
        // Makes 401 known by writing it straight into the slot, without the routing that Additem
        // would do.
        Inventory.inventoryRecepies!.Content[0].CopyValuesFrom(new BIItem(Database.recipesCollection[0]) { count = 1 });

        Inventory.InitInventory();

        Assert.Equal("402x1", Render(Inventory.inventoryRecepiesAll!));
    }

    /// <summary>
    /// The backpack is emptied of clothes before the quick bar, so 80 takes the first wardrobe cell
    /// and 81 the second.
    /// </summary>
    [Fact]
    public void Clothes_in_the_backpack_and_quick_bar_move_to_the_wardrobe_at_level_start()
    {
        Start(backpack: "5,80@50", quickbar: "81@50", clothes: "_,_,_");

        Inventory.InitInventory();

        Assert.Equal("5x1,_", Render(Inventory.inventoryBackpack!));
        Assert.Equal("_", Render(Inventory.inventoryQuickbar!));
        Assert.Equal("80x1@50,81x1@50,_", Render(Inventory.inventoryClothes!));
    }
}
