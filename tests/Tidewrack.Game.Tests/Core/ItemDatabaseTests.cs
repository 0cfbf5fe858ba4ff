/*
 * Tests BIItemCollection: lookups by id, copying an item's data into a slot, researched ids, and
 * replacing the scene's arrays with a JSON resource. Database sets the fields on an inactive
 * object and then activates it, so loading and the naming of recipes are done when it returns.
 * LoadedDatabase first writes a resource and adds two scene rows, which must survive when that
 * resource is refused. Results are read from the lookups, the arrays and LogCapture.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Core;

public sealed class ItemDatabaseTests : GameDataTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so both templates are there every time.
    /// </summary>
    public ItemDatabaseTests()
    {
        // Placed in a subfolder, because the tests ask for it both by bare name and as
        // "Items/AxeWorld".
        Write("templates/Items/AxeWorld.json", """{ "name": "AxeWorld" }""");
        // Well-formed JSON with an unknown component type, which makes the template present but
        // refused, as opposed to missing.
        Write("templates/Broken.json", """{ "name": "Broken", "components": [ { "type": "NoSuchComponent" } ] }""");
    }


    /// <summary>A database object built like the scene does: fields first, then activation.</summary>
    private static BIItemCollection Database(Action<BIItemCollection> setUp, BIItemCollectionTranslations? texts = null)
    {
        var go = new GameObject("OBJECTS_COLLECTION");
        go.SetActive(false);
        var db = go.AddComponent<BIItemCollection>();
        // The tests here leave this null, so names come from the items themselves.
        db.itemsTranslations = texts;
        setUp(db);
        go.SetActive(true);
        return db;
    }

    [Fact]
    public void LookupFollowsTheArrayOrder()
    {
        var db = Database(d =>
        {
            // Id 40 is given to a hat and a spear, and the hat is assigned first. The spear must
            // still win, which shows that the search order belongs to the arrays and not to the
            // assignments.
            d.clothesItemsCollection = new[] { new BIItem { id = 40, name = "Hat" } };
            d.weaponsCollection = new[] { new BIItem { id = 40, name = "Spear" } };
            d.recipesCollection = new[] { new BIItem { id = 41, idCraft = 40 } };
        });
        Assert.Equal("Spear", db.GetItemById(40)!.name);
        Assert.Null(db.GetItemById(99));
        // Recipes are found by what they make: idCraft 40 leads to recipe 41.
        Assert.Equal(41, db.GetItemRecipeById(40)!.id);
        // The recipe was given neither name nor stack size; activation copied the product's name
        // and set the stack to 1000.
        Assert.Equal(("Spear", 1000), (db.recipesCollection[0].name, db.recipesCollection[0].stackMaxSize));
    }

    [Fact]
    public void SceneArraysWithGapsAreSearchedSafely()
    {
        var db = Database(d =>
        {
            // A null array and null entries stand for slots left unfilled in a scene.
            d.pickableCollection = null!;
            d.weaponsCollection = new BIItem[] { null!, new() { id = 3 } };
            d.recipesCollection = new BIItem[] { null!, new() { id = 4, idCraft = 3 } };
        });
        Assert.Equal(3, db.GetItemById(3)!.id);
        Assert.Equal(4, db.GetItemRecipeById(3)!.id);
        Assert.Null(db.GetItemById(9));
        // The null entries are skipped, and weapons come before recipes.
        Assert.Equal(new[] { 3, 4 }, db.AllItems().Select(i => i.id));
        // Runs a frame over the gaps, so that an error raised after activation would show up as
        // well.
        Host.Step();
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, 0f)]
    public void FillItemParametersGivesWeaponsFullDurability(bool weapon, float expected)
    {
        // The prototype is worn down to 0 of 50. Filling a slot raises the current value to 50 if
        // the item lies among the weapons, and copies the 0 if it is a pickable.
        var proto = new BIItem { id = 7, durability = 50, durabilityCurrent = 0 };
        var db = Database(d =>
        {
            if (weapon)
            {
                d.weaponsCollection = new[] { proto };
            }
            else
            {
                d.pickableCollection = new[] { proto };
            }
        });
        var slot = new BIItem { id = 3, count = 9 };
        Assert.True(db.FillItemParameters(7, slot));
        Assert.Equal(expected, slot.durabilityCurrent);
        // The refill belongs to the slot; the shared prototype must keep its own value.
        Assert.Equal(0f, proto.durabilityCurrent);

        // An unknown id returns false and leaves the slot as the previous fill made it, with id 7.
        Assert.False(db.FillItemParameters(8, slot));
        Assert.Equal(7, slot.id);
    }

    [Fact]
    public void AQueryRecordIsAFreshCopy()
    {
        var proto = new BIItem { id = 12, count = 1, durability = 30 };
        var db = Database(d => d.weaponsCollection = new[] { proto });
        var query = db.NewItem(12, 3)!;
        Assert.NotSame(proto, query);
        // The count is the one asked for, and the current durability is taken from the full 30, as
        // the prototype sets none.
        Assert.Equal((12, 3, 30f), (query.id, query.count, query.durabilityCurrent));
        // Had the query shared the prototype, its count would now be 3.
        Assert.Equal(1, proto.count);
        Assert.Null(db.NewItem(13, 1));
    }

    [Fact]
    public void ResearchedIdsAreAddedOnce()
    {
        var db = Database(_ => { });
        db.ResearchID(5);
        db.ResearchID(5);
        db.ResearchID(2);
        // The repeated 5 is dropped and the order of learning is kept.
        Assert.Equal(new[] { 5, 2 }, db.researchedIDs);
        Assert.True(db.isIDResearched(2));
        Assert.False(db.isIDResearched(3));
    }

    private BIItemCollection LoadedDatabase(string json)
    {
        // Must be written before Database runs, since activation reads the resource. The file name
        // field leaves out the ".json" ending.
        Write("GameData/Items.json", json);
        return Database(d =>
        {
            d.loadFromJsonFile = true;
            d.gameDataFileName = "GameData/Items";
            // Loaded rows may use id 1 too, so the name "Scene wood" is what tells a kept scene
            // row from a loaded one.
            d.pickableCollection = new[] { new BIItem { id = 1, name = "Scene wood" } };
            d.recipesCollection = new[] { new BIItem { id = 500, idCraft = 1 } };
        });
    }

    /// <summary>
    /// The cases are an empty pickable array, a missing one, JSON that breaks off, an id of the
    /// wrong type and a top level that is no object.
    /// </summary>
    [Theory]
    [InlineData("""{ "pickableCollection": [], "weaponsCollection": [ { "id": 305 } ] }""")]
    [InlineData("""{ "weaponsCollection": [ { "id": 305 } ] }""")]
    [InlineData("""{ "pickableCollection": [ { "id": 1 } """)]
    [InlineData("""{ "pickableCollection": [ { "id": "one" } ] }""")]
    [InlineData("""[ 1, 2 ]""")]
    public void AResourceWithoutPickableRowsIsRefusedAsAWhole(string json)
    {
        var db = LoadedDatabase(json);
        Assert.Contains(BIItemCollection.LoadFailed, LogCapture.Errors);
        Assert.Equal("Scene wood", db.pickableCollection.Single().name);
        // The first two cases carry a valid weapon 305, which must not slip in from a refused
        // resource.
        Assert.Empty(db.weaponsCollection);
        // Recipes are still named after a refusal, here from the scene's own item.
        Assert.Equal(("Scene wood", 1000), (db.recipesCollection[0].name, db.recipesCollection[0].stackMaxSize));
    }

    [Fact]
    public void AMissingResourceIsRefused()
    {
        var db = Database(d =>
        {
            d.loadFromJsonFile = true;
            d.gameDataFileName = "GameData/Nothing";
            d.pickableCollection = new[] { new BIItem { id = 1 } };
        });
        Assert.Contains(BIItemCollection.LoadFailed, LogCapture.Errors);
        Assert.Single(db.pickableCollection);
    }

    [Fact]
    public void AShortRowTakesItsKeysAndKeepsTheOtherDefaults()
    {
        // An empty file will do, as the test reads the sprite's name and not its picture.
        Write("sprites/icons/wood.png", "");
        // Ingredient 2 has no row of its own, and loading accepts that without an error.
        var db = LoadedDatabase("""
            {
              "pickableCollection": [
                { "id": 1, "idCraft": 0, "name": "Wood", "count": 1, "stackMaxSize": 20, "cellSprite": "icons/wood",
                  "localizedName": "Wood", "localizedDescription": "Dry wood", "worldRepresentationPrefab": "AxeWorld",
                  "handsRepresentationPrefab": "", "healAmount": 0.5, "damageGathering": 2, "damageFight": 3,
                  "itemType": 1, "itemGatheringGroup": 2, "craftingIngridients": [ { "id": 2, "count": 3 } ] }
              ],
              "recipesCollection": [ { "id": 500, "idCraft": 1, "name": "Recipe" } ]
            }
            """);
        var wood = db.GetItemById(1)!;
        Assert.Equal((1, "Wood", 1, 20, "Dry wood"), (wood.id, wood.name, wood.count, wood.stackMaxSize, wood.localizedDescription));
        Assert.Equal((0.5f, 2f, 3f), (wood.healAmount, wood.damageGathering, wood.damageFight));
        // The file writes these kinds as numbers: 1 reads as Resource, and 2 as Axe.
        Assert.Equal((EBIItemType.Resource, EBIItemGatheringGroup.Axe), (wood.itemType, wood.itemGatheringGroup));
        Assert.Equal((2, 3), (wood.craftingIngridients![0].id, wood.craftingIngridients[0].count));
        Assert.Equal("icons/wood", wood.cellSprite!.Name);
        // The item refers to the shared template itself, found by bare name although it lies in a
        // subfolder.
        Assert.Same(Templates.Get("AxeWorld"), wood.worldRepresentationPrefab);
        Assert.Null(wood.handsRepresentationPrefab);
        // Keys left out of the row keep the record's defaults, which are not zero here.
        Assert.Equal((-1, 100, 2f, 1f), (wood.itemSpawnAfterEat, wood.itemSpawnAfterEatChance, wood.backstabMultiplyer, wood.clothesDamageReduction));
        Assert.Null(wood.SoundEvent_sound);

        var recipe = db.recipesCollection.Single();
        // The recipe's own name "Recipe" gives way to the name and description of its product.
        Assert.Equal(("Wood", "Dry wood", 1000), (recipe.name, recipe.localizedDescription, recipe.stackMaxSize));
        Assert.Empty(LogCapture.Errors);
        Assert.Equal(1, db.LoadedData!.pickableCollection.Single().id);
    }

    [Fact]
    public void AnIconIsThePictureOfTheIconsFolderElseTheNamedOneElseNoneNotedOnceAndTheCellShowsATile()
    {
        Write("sprites/icons/icon_rope.png", "");
        Write("sprites/ui/knot.png", "");
        // A name is tried inside the icons folder first, so icon_rope becomes icons/icon_rope. The
        // knot is not there and is found by its path as written. icon_glass is in neither place,
        // and two items ask for it, which must leave one note and not two.
        var db = LoadedDatabase("""
            {
              "pickableCollection": [
                { "id": 1, "cellSprite": "icon_rope" }, { "id": 2, "cellSprite": "ui/knot" },
                { "id": 3, "cellSprite": "icon_glass" }, { "id": 4, "cellSprite": "icon_glass" }
              ]
            }
            """);

        Assert.Equal(("icons/icon_rope", "ui/knot"), (db.GetItemById(1)!.cellSprite!.Name, db.GetItemById(2)!.cellSprite!.Name));
        Assert.Null(db.GetItemById(3)!.cellSprite);
        Assert.Null(db.GetItemById(4)!.cellSprite);
        var note = Assert.Single(LogCapture.Texts, t => t.Contains("icon_glass", StringComparison.Ordinal));
        Assert.Equal("Item database 'GameData/Items': no icon 'icon_glass' (sprites/icons/icon_glass.png); the items showing it keep a coloured tile.", note);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void AFullRowCarriesEveryItemFieldAndNamesItsAssets()
    {
        var db = LoadedDatabase("""
            {
              "pickableCollection": [ { "id": 1 }, { "id": 2, "durability": 100, "itemType": 2 } ],
              "weaponsCollection": [
                { "id": 305, "durability": 80, "durabilityCurrent": 10, "weaponType": 1, "techType": 1,
                  "SoundEvent_sound": "event:/Weapons/Axe", "couldBeRepaired": true, "experienceNeeded": 40,
                  "handsRepresentationPrefab": "Items/AxeWorld", "buildingRepresentationPrefab": "Missing",
                  "craftRepresentationPrefab": "Missing" }
              ]
            }
            """);
        var axe = db.GetItemById(305)!;
        // A current durability written in the row is kept, 10 of 80, even for a weapon.
        Assert.Equal((80f, 10f, ZPlayerWeaponType.swordfast, EBIItemTechType.workbench), (axe.durability, axe.durabilityCurrent, axe.weaponType, axe.techType));
        Assert.Equal(("event:/Weapons/Axe", true, 40), (axe.SoundEvent_sound, axe.couldBeRepaired, axe.experienceNeeded));
        Assert.Equal("AxeWorld", axe.handsRepresentationPrefab!.Name);
        Assert.Null(axe.buildingRepresentationPrefab);
        Assert.Null(axe.craftRepresentationPrefab);
        // Two fields name the same absent template, yet one entry is logged, and it is not an
        // error.
        Assert.Single(LogCapture.Entries, e => e.Text.Contains("'Missing'"));
        Assert.Empty(LogCapture.Errors);

        // Food that names only its full freshness starts fresh.
        Assert.Equal(100f, db.GetItemById(2)!.durabilityCurrent);
    }

    [Theory]
    [InlineData("""{ "pickableCollection": [ { "id": 1 }, { "id": 2, "foodAmount": "lots" } ] }""", "pickableCollection[1]")]
    [InlineData("""{ "pickableCollection": [ { "id": 1 } ], "clothesItemsCollection": [ null ] }""", "clothesItemsCollection[0]")]
    [InlineData("""{ "pickableCollection": null }""", "has no pickable row")]
    [InlineData("""null""", "the resource holds null")]
    [InlineData("""{ "pickableCollection": [ { "id": "x" }, { "id": "y" } ] }""", "pickableCollection[0]")]
    [InlineData("""{ "pickableCollection": [ { "id": 1 }, { "id": 2, "name": "\ud800" } ] }""", "pickableCollection[1]")]
    [InlineData("""{ "pickableCollection": [ { "id": 1, "buildingRepresentationPrefab": "\udc00" } ] }""", "pickableCollection[0]: $.buildingRepresentationPrefab")]
    [InlineData("""{ "pickableCollection": [ { "id": 1, "craftRepresentationPrefab": 5 } ] }""", "pickableCollection[0]: $.craftRepresentationPrefab")]
    public void ABadRowRefusesTheWholeResourceWithOneErrorNamingIt(string json, string where)
    {
        var db = LoadedDatabase(json);
        Assert.Equal("Scene wood", db.pickableCollection.Single().name);
        // Demands exactly two errors in this order: the one that names the place, then the general
        // one.
        Assert.Collection(
            LogCapture.Errors,
            e => Assert.True(e.StartsWith("Item database 'GameData/Items'", StringComparison.Ordinal) && e.Contains(where, StringComparison.Ordinal), e),
            e => Assert.Equal("Cannot load game data!", e));
    }

    [Fact]
    public void ATemplateThatExistsButIsRefusedIsAnError()
    {
        var db = LoadedDatabase("""{ "pickableCollection": [ { "id": 1, "worldRepresentationPrefab": "Broken" } ] }""");
        // The row itself is still accepted; just the prefab stays empty.
        Assert.Null(db.GetItemById(1)!.worldRepresentationPrefab);
        Assert.Contains(LogCapture.Errors, e => e.Contains("'Broken'"));
    }

    [Fact]
    public void TheDeveloperReloadOnlyParses()
    {
        var db = LoadedDatabase("""{ "pickableCollection": [ { "id": 1 } ] }""");
        Write("GameData/Update.json", """{ "pickableCollection": [ { "id": 9 }, { "id": 10 } ] }""");
        db.jsonFileForUpdate = "GameData/Update";
        // Replaces LoadedData with the two parsed rows but leaves the arrays that lookups search,
        // so id 9 stays unknown.
        db.UpdateDataFromJSON();
        Assert.Equal(2, db.LoadedData!.pickableCollection.Length);
        Assert.Null(db.GetItemById(9));
    }
}
