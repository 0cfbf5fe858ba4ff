/*
 * Sets up the world, the player and the menu that building tests need. The constructor works from
 * data to screen: templates first, then the items and recipes that refer to them, the world's
 * pools, the cameras, the player's links and containers, and finally the grids and the marker. A
 * test then calls OpenMenu, picks a slot with Select and runs a placement. It reads the outcome
 * through Gained, Slots, Records and FloatingTexts.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.World;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>A small island that can be saved, with a player who knows two building recipes: the camp fire (305,
/// 3 stone and 2 arrows; its building saves the game) and the standing torch (314, 1 stone; it does not). Each
/// structure stands on meadow (0.25) only and has a solid body on the building layer. The placement menu's two
/// grids, the build marker beside the player (its grid on the builder layer), the build camera and the player
/// camera with its colour grading.</summary>
public abstract class PlacementTest : SaveGameTest
{
    /// <summary>
    /// The first two ids are the finished buildings and the next two the recipes that make them:
    /// 405 gives 305 and 429 gives 314. The recipe container filled in the constructor repeats 405
    /// and 429 as text, so a changed id has to be changed there too.
    /// </summary>
    public const int CampFire = 305;
    public const int StandingTorch = 314;
    public const int CampFireRecipe = 405;
    public const int TorchRecipe = 429;

    protected PlacementTest()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        // One preview serves both buildings and both recipes. It is a trigger on the builder
        // layer, while the structures' bodies are solid and on the structure layer.
        Preview = GameObject.CreateTemplate("Preview_Test");
        Preview.Layer = Layers.NameToLayer("Builder");
        Preview.AddComponent<BoxCollider>().IsTrigger = true;
        Preview.AddComponent<CBuildModeCollisionsChecker>();
        // Both templates must exist before the items and the world's pools, which keep references
        // to them.
        FireTemplate = Structure("Building_Fire");
        TorchTemplate = Structure("Building_Torch");
        Database.structuresCollection =
        [
            Building(CampFire, "Camp Fire", FireTemplate),
            Building(StandingTorch, "Standing Torch", TorchTemplate),
        ];
        // Adds to the recipes already in the database, whereas the structures above replace the
        // whole collection.
        Database.recipesCollection =
        [
            .. Database.recipesCollection,
            BuildingRecipe(CampFireRecipe, CampFire, (Stone, 3), (Arrow, 2)),
            BuildingRecipe(TorchRecipe, StandingTorch, (Stone, 1)),
        ];
        World.buildingItems = [Chests, new CWorldGameObject { prefab = FireTemplate, poolSize = 2 }, new CWorldGameObject { prefab = TorchTemplate, poolSize = 2 }];
        // Runs after buildingItems is assigned, so that the list already contains both structures
        // when the pools are set up.
        World.InitPools();
        // Registers the messages a placement can show under their text ids, so that FloatingTexts
        // returns readable English.
        foreach (var (id, text) in new[] { (20, "I can't build here."), (22, "I don't have enough materials."), (29, "XP") })
        {
            Translations.setsOfTranslations.Add(new BIItemCollectionTranslationsSet
            {
                id = id,
                translations = [new TextAutoTranslateParameters { languageTag = TextAutoTranslateLanguageTag.EN, name = text }],
            });
        }

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        // From (12, 14, 2) to (12, 0, 12) the view runs 10 units forward and 14 down, about 54
        // degrees below the horizontal, with no sideways turn.
        camera.Transform.Position = new Vector3(12, 14, 2);
        camera.Transform.LookAt(new Vector3(12, 0, 12));
        PlayerCamera = camera.AddComponent<Camera>();
        Grading = camera.AddComponent<ColorCorrectionCurvesEffect>();
        // Starts off, so a test can tell whether an operation switched it on.
        Grading.Enabled = false;
        var build = new GameObject("Build Camera") { Tag = "MainCamera" };
        // Both cameras carry the MainCamera tag, but only the player's is active at the start.
        build.SetActive(false);
        // Copies the player camera's rotation only; the position is not set here.
        build.Transform.Rotation = camera.Transform.Rotation;
        BuildCamera = build.AddComponent<Camera>();
        (Hub.playerCamera, Hub.playerCameraBuild) = (PlayerCamera, BuildCamera);
        var canvas = new GameObject("CanvasPlayer");
        canvas.AddComponent<Canvas>();
        // The canvas is known to the hub before the floating texts are initialised.
        Hub.canvasPlayer = canvas;
        FloatingTextController.Initialize();

        // Player, inventory and hub refer to one another, so the links have to be made in each
        // direction: inventory to controller, controller to inventory, and hub to controller.
        Controller = PlayerObject.AddComponent<ZPlayerInteraction>();
        Inventory.c_interaction = Controller;
        Controller.c_inventory = Inventory;
        Hub.playerInteraction = Controller;
        // Slot 0 is the camp fire's recipe and slot 1 the torch's; these are the numbers to pass
        // to Select.
        Inventory.inventoryRecepies = Container("405,429");
        // Five of item 5, two of item 70 and two empty slots, in the same notation that Slots
        // returns.
        Inventory.inventoryBackpack = Container("5x5,70x2,_,_");
        Inventory.SoundEvent_pl_build = "event:/Player/Build";
        Inventory.SoundEvent_pl_craft = "event:/Player/Craft";
        // The event names have to be assigned first, because each sound instance is created from
        // the name passed here.
        SoundInstanceRegistry.CreateOnce(ref Inventory.SoundEventInstance_pl_build, Inventory.SoundEvent_pl_build);
        SoundInstanceRegistry.CreateOnce(ref Inventory.SoundEventInstance_pl_craft, Inventory.SoundEvent_pl_craft);
        PlacementMenu = new GameObject("Placement");
        // The menu is off while its grids are added beneath it; OpenMenu switches it on.
        PlacementMenu.SetActive(false);
        Inventory.uiPlacement = PlacementMenu;
        Recipes = Grid("Recipes", Inventory.inventoryRecepies);
        Items = Grid("Items", Inventory.inventoryBackpack);
        (Inventory.uiPlacementRecepies, Inventory.uiBuildingInventoryBackpackUI) = (Recipes, Items);

        var marker = new GameObject("BuildMarker");
        // Stays off until its content, grid and renderer are in place and OpenMenu shows it.
        marker.SetActive(false);
        Marker = marker.AddComponent<CDraggableBuildMarker>();
        Content = new GameObject("Content").Transform;
        Content.SetParent(marker.Transform, false);
        Marker.contentTransform = Content;
        var grid = new GameObject("GridPlaneGraphic") { Layer = Layers.NameToLayer("Builder") };
        grid.Transform.SetParent(marker.Transform, false);
        // Makes the grid a thin slab, three wide and three deep at a height of 0.05. Its collider
        // is a trigger, so it can be hit without being an obstacle.
        grid.Transform.LocalScale = new Vector3(3, 0.05f, 3);
        grid.AddComponent<BoxCollider>().IsTrigger = true;
        (Marker.grid, Marker.gridRenderer) = (grid, grid.AddComponent<MeshRenderer>());
        (Inventory.buildingMarkerObject, Inventory.buildingMarker) = (marker, Marker);
        PutPlayerAtCell(6, 6);
    }

    /// <summary>
    /// The baseline for Gained, taken by OpenMenu. Before the first OpenMenu it is 0, and Gained
    /// then returns the player's whole experience.
    /// </summary>
    private int experienceBefore;

    protected GameObject Preview { get; }

    protected GameObject FireTemplate { get; }

    protected GameObject TorchTemplate { get; }

    protected Camera PlayerCamera { get; }

    protected Camera BuildCamera { get; }

    protected ColorCorrectionCurvesEffect Grading { get; }

    protected ZPlayerInteraction Controller { get; }

    protected GameObject PlacementMenu { get; }

    protected BIUIItemContainer Recipes { get; }

    protected BIUIItemContainer Items { get; }

    protected CDraggableBuildMarker Marker { get; }

    protected Transform Content { get; }

    /// <summary>A structure template: meadow only, a solid body on the building layer.</summary>
    private static GameObject Structure(string name)
    {
        var template = GameObject.CreateTemplate(name);
        // One allowed surface is enough to test both outcomes: 0.25 is accepted and any other
        // value is not in the list.
        template.AddComponent<CWorldObjectBase>().allowedSurfacesToBuild = [0.25f];
        // The body is a child, so the collider can have the structure layer while the template's
        // root keeps its own.
        var body = new GameObject("Body") { Layer = CBuildModeCollisionsChecker.StructureLayer };
        body.Transform.SetParent(template.Transform, false);
        body.AddComponent<BoxCollider>();
        return template;
    }

    private BIItem Building(int id, string name, GameObject template)
    {
        // The item carries two prefabs: the template that ends up in the world and the preview
        // used while choosing a place.
        var item = Proto(id, name, EBIItemType.Building, 5);
        (item.craftRepresentationPrefab, item.buildingRepresentationPrefab) = (template, Preview);
        return item;
    }

    private BIItem BuildingRecipe(int id, int product, params (int Id, int Count)[] ingredients)
    {
        var recipe = Proto(id, "Recipe " + id, EBIItemType.Recipe, 1, craft: product);
        // The item's own type is Recipe, while recipeType holds the kind of thing it makes. The
        // product is linked by id through the craft argument.
        recipe.recipeType = EBIItemType.Building;
        recipe.buildingRepresentationPrefab = Preview;
        recipe.craftingIngridients = ingredients.Select(i => new BIItemIngridient { id = i.Id, count = i.Count }).ToArray();
        return recipe;
    }

    /// <summary>A grid of the placement menu without cells: the placement reads its selection only.</summary>
    private BIUIItemContainer Grid(string name, BITemContainer container)
    {
        var go = new GameObject(name);
        // PlacementMenu has to exist by now. As its children, the grids are visible only while the
        // menu is on.
        go.Transform.SetParent(PlacementMenu.Transform, false);
        var grid = go.AddComponent<BIUIItemContainer>();
        // Ties the grid to the container in this direction only; the container's uiContainer is
        // not set here.
        grid.itemContainer = container;
        return grid;
    }

    /// <summary>Selects slot <paramref name="slot"/> of the grid as its cells would.</summary>
    protected static void Select(BIUIItemContainer grid, int slot) => (grid.currentSelection, grid.currentSelectionAlt) = (slot, slot);

    /// <summary>The menu open on its recipe page (or its placing page), the marker beside the player.</summary>
    protected void OpenMenu(bool recipes = true)
    {
        // Taken on every call, so opening the menu a second time starts Gained from zero again.
        experienceBefore = Stats.parameters.experience;
        PlacementMenu.SetActive(true);
        // False hides only the recipe page; the items grid keeps its own state under the menu.
        Recipes.GameObject.SetActive(recipes);
        Marker.GameObject.SetActive(true);
        // Lets two frames pass so that the objects just switched on have been updated before the
        // test acts.
        Host.Step(2);
    }

    /// <summary>Experience won since the menu opened.</summary>
    protected int Gained => Stats.parameters.experience - experienceBefore;

    /// <summary>
    /// Writes an empty slot, one whose id is 0, as "_" and any other as id, "x" and count. The
    /// untouched backpack reads "5x5,70x2,_,_", so tests can compare contents before and after a
    /// building is paid for.
    /// </summary>
    protected string Slots(BITemContainer container) =>
        string.Join(",", container.Content.Select(s => s.id == 0 ? "_" : s.id + "x" + s.count));

    /// <summary>Every registered record of a template, over all cells.</summary>
    protected CWorldGameObject[] Records(GameObject template) =>
        World.cells.SelectMany(c => c).SelectMany(c => c.objects).Where(r => ReferenceEquals(r.prefab, template)).ToArray();

    /// <summary>
    /// A text whose animator or Text is missing still adds an empty entry, so the separators reveal
    /// how many there are. The entries come in the order the engine finds them.
    /// </summary>
    protected string FloatingTexts() =>
        string.Join("|", Engine.FindObjectsOfType<FloatingText>().Select(f => f.animator?.GetComponent<Text>()?.Value ?? ""));
}
