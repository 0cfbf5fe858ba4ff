/*
 * Checks two inventory actions: crafting the selected known recipe, and moving a learnable recipe
 * to the known ones for experience. Grids are written as text with a comma between slots: 5x3 is
 * three units of item 5, 8@100 is one unit of item 8 carrying the value 100, and _ is an empty
 * slot. A test first adjusts the recipe in the database, then fills the grids with StartWithGrids
 * and picks the recipe with Select, because CraftItem and LearnSelectedRecipe act on the
 * selection. The grids are then rendered back to text and compared whole, so a misplaced unit
 * fails too.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Crafting a known recipe from the backpack and buying a learnable one with experience.</summary>
public sealed class CraftAndLearnTests : ItemActionTest
{
    /// <summary>
    /// The reporter writes its events here, one JSON object per line, so a missing file means that
    /// nothing was reported.
    /// </summary>
    private string JournalPath => Path.Combine(PersistentPath, "analytics.jsonl");

    /// <summary>
    /// Recipe 60 takes three of item 5 and one of item 8 from the backpack, hence 5x3,8@100,_
    /// becomes 6x1@100,_,_. The hat recipe takes one of item 5. Its one-slot backpack still holds
    /// 5x1 afterwards and has no room, so the last three rows show the fallback: wardrobe, then
    /// quick bar, then the ground.
    /// </summary>
    [Theory]
    [InlineData("crafted", true, 60, "5x3,8@100,_", "_", "_", EBIItemTechType.none, EBIItemTechType.none, "6x1@100,_,_", "_", "_", "")]
    [InlineData("an ingredient short", false, 60, "5x2,8@100,_", "_", "_", EBIItemTechType.none, EBIItemTechType.none, "5x2,8x1@100,_", "_", "_", "")]
    [InlineData("the quick bar does not count", false, 60, "5x3,_", "8@100", "_", EBIItemTechType.none, EBIItemTechType.none, "5x3,_", "8x1@100", "_", "")]
    [InlineData("the wrong station", false, 60, "5x3,8@100,_", "_", "_", EBIItemTechType.workbench, EBIItemTechType.none, "5x3,8x1@100,_", "_", "_", "")]
    [InlineData("at its station", true, 60, "5x3,8@100,_", "_", "_", EBIItemTechType.workbench, EBIItemTechType.workbench, "6x1@100,_,_", "_", "_", "")]
    [InlineData("clothes into the wardrobe", true, HatRecipe, "5x2", "_", "_", EBIItemTechType.none, EBIItemTechType.none, "5x1", "_", "80x1@50", "")]
    [InlineData("wardrobe full: the quick bar", true, HatRecipe, "5x2", "_", "81@50", EBIItemTechType.none, EBIItemTechType.none, "5x1", "80x1@50", "81x1@50", "")]
    [InlineData("all full: the ground", true, HatRecipe, "5x2", "6@100", "81@50", EBIItemTechType.none, EBIItemTechType.none, "5x1", "6x1@100", "81x1@50", "80x1")]
    public void Crafting_takes_the_ingredients_from_the_backpack_and_puts_the_product_where_it_belongs(string what, bool crafts, int recipe,
        string backpack, string quickbar, string clothes, EBIItemTechType station, EBIItemTechType around, string backpackAfter,
        string quickbarAfter, string clothesAfter, string lying)
    {
        Database.GetItemById(recipe)!.techType = station;
        // The row that ends on the ground needs a world template for the hat, or there would be
        // nothing to lie there.
        Database.GetItemById(Hat)!.worldRepresentationPrefab = PickableTemplate("HatLying");
        Controller.techLevelAround = around;
        StartWithGrids(backpack: backpack, quickbar: quickbar, recipes: recipe.ToString(System.Globalization.CultureInfo.InvariantCulture), clothes: clothes);
        Select(Inventory.inventoryRecepies!, 0);
        var experience = Stats.parameters.experience;
        // The check must agree with what CraftItem does next, so a refused row is refused by both.
        Assert.Equal(crafts, Inventory.CheckIfCanCraft(Inventory.inventoryRecepies!.Content[0]));
        // The result is dropped on purpose: it parts the sounds of the setup from those of the
        // craft, which are compared exactly below.
        SoundsStarted();

        Inventory.CraftItem(Button());

        Assert.Equal((what, backpackAfter, quickbarAfter, clothesAfter, lying),
            (what, Render(Inventory.inventoryBackpack!), Render(Inventory.inventoryQuickbar!), Render(Inventory.inventoryClothes!), Lying()));
        // The reward is the same 10 points for either recipe, and a refused craft leaves
        // experience as it was.
        Assert.Equal(crafts ? 10 : 0, Stats.parameters.experience - experience);
        Assert.Equal(crafts ? ["event:/Player/Craft"] : [], SoundsStarted());
        var product = recipe == HatRecipe ? "Hat" : "Knife";
        Assert.Equal(crafts ? ["+ 1 " + product, "+ 10 XP"] : [], Popups());
        // Crafting uses up ingredients but not the recipe, which stays in its slot.
        Assert.Equal(recipe + "x1", Render(Inventory.inventoryRecepies!));
        // A full wardrobe or quick bar logs its lack of space while the product moves on to the
        // next place, so that message is accepted and any other error fails.
        Assert.DoesNotContain(LogCapture.Errors, e => !e.StartsWith("Container has no space", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row breaks an ingredient, the second the product: there both ingredients are
    /// stones, which the backpack has, and just the product 998 is unknown.
    /// </summary>
    [Theory]
    [InlineData(999, 0, "999")]
    [InlineData(Stone, 998, "998")]
    public void A_recipe_naming_an_item_the_database_lacks_is_logged_and_takes_nothing(int ingredient, int product, string missing)
    {
        var recipe = Database.GetItemById(WallRecipe)!;
        recipe.craftingIngridients = [new BIItemIngridient { id = Stone, count = 1 }, new BIItemIngridient { id = ingredient, count = 1 }];
        // Zero means that the recipe keeps its own product.
        if (product != 0)
        {
            recipe.idCraft = product;
        }

        StartWithGrids(backpack: "5x4,_", recipes: "406");
        Select(Inventory.inventoryRecepies!, 0);
        Assert.False(Inventory.CheckIfCanCraft(Inventory.inventoryRecepies!.Content[0]));

        // Called although the check has just said no, to show that the craft itself refuses as
        // well.
        Inventory.CraftItem(null);

        // The stones are there for the first ingredient, yet all four stay: nothing is taken
        // before the whole recipe is known to resolve.
        Assert.Equal("5x4,_", Render(Inventory.inventoryBackpack!));
        // Single covers the check and the craft together, so the two calls may log the problem
        // once between them, not once each.
        Assert.Equal("Recipe 406 cannot be crafted: the item database has no item " + missing + ".", Assert.Single(LogCapture.Errors));
    }

    [Fact]
    public void A_craft_is_reported_once_without_the_tracker_and_nothing_without_a_reporter()
    {
        StartWithGrids(backpack: "5x4,_", recipes: "406");
        Select(Inventory.inventoryRecepies!, 0);
        Inventory.CraftItem(null);
        Assert.False(File.Exists(JournalPath));

        // The reporter joins after the first craft. That craft is not caught up on later, which is
        // why the journal ends with one line for two walls.
        new GameObject("Analytics").AddComponent<AnalyticsReporter>();
        Inventory.CraftItem(null);

        Assert.Equal(["""{"event":"crafted_item_301"}"""], File.ReadAllLines(JournalPath));
        // Each wall costs two stones. The first goes to the second slot because 5x2 still fills
        // the first; the second craft empties that slot and stacks its wall onto the other.
        Assert.Equal("_,301x2", Render(Inventory.inventoryBackpack!));
        // The stack of two in the backpack must not show up in the database entry, whose count
        // stays 1.
        Assert.Equal(1, Database.GetItemById(Wall)!.count);
    }

    /// <summary>
    /// Having exactly the price is enough: 300 points pay for 300 and leave 0. A price of 0 refuses
    /// the sale. A recipe that is already known costs nothing, makes no sound and just leaves the
    /// learnable list, while a full list of known recipes keeps both the points and the offer.
    /// </summary>
    [Theory]
    [InlineData("bought", 300, 0, 300, 0, "_", 0, "60x1", "_,_", "event:/Player/Craft", false)]
    [InlineData("too little experience", 299, 0, 300, 0, "_", 299, "_", "60x1,_", "event:/Player/CraftCannot", true)]
    [InlineData("too low a level", 900, 1, 300, 2, "_", 900, "_", "60x1,_", "event:/Player/CraftCannot", true)]
    [InlineData("free recipes are not for sale", 900, 0, 0, 0, "_", 900, "_", "60x1,_", "event:/Player/CraftCannot", true)]
    [InlineData("known already: free, and off the list", 900, 0, 300, 0, "60", 900, "60x1", "_,_", null, false)]
    [InlineData("no room among the known recipes", 900, 0, 300, 0, "61", 900, "61x1", "60x1,_", "event:/Player/CraftCannot", true)]
    public void Buying_a_recipe_spends_experience_but_never_a_level(string what, int experience, int level, int price, int levelNeeded,
        string known, int experienceAfter, string knownAfter, string learnableAfter, string? sound, bool refused)
    {
        var recipe = Database.GetItemById(Recipe)!;
        (recipe.experienceNeeded, recipe.levelNeeded) = (price, levelNeeded);
        var insufficient = new GameObject("NotEnough");
        // Starts hidden, so finding it active at the end can come from nothing but a refusal.
        insufficient.SetActive(false);
        Hub.uiInsufficentResources = insufficient;
        StartWithGrids(recipes: known, learnable: "60,_");
        (Stats.parameters.experience, Stats.parameters.level) = (experience, level);
        Select(Inventory.inventoryRecepiesAll!, 0);
        SoundsStarted();

        Inventory.LearnSelectedRecipe(Button());

        // The level is compared with its starting value in the successful row too: it is a
        // condition of the purchase, not part of the price.
        Assert.Equal((what, experienceAfter, level, knownAfter, learnableAfter),
            (what, Stats.parameters.experience, Stats.parameters.level, Render(Inventory.inventoryRecepies!), Render(Inventory.inventoryRecepiesAll!)));
        Assert.Equal(sound == null ? [] : [sound], SoundsStarted());
        Assert.Equal(refused, insufficient.ActiveSelf);
        // The expectation hangs on the row's label, so renaming the bought row would change what
        // is asserted here.
        Assert.Equal(what == "bought" ? ["+ Knife"] : [], Popups());
    }
}
