using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The inventory with its sounds, a hand, popups, and real grids (from the shipped cell template) over its
/// containers, so a selection is a selected cell as in the game. Berries feed 6 and water 2; the torch is a tool
/// (fight damage 4); the knife recipe takes 3 stones and a torch; <see cref="Wall"/> is the structure 301 with its
/// recipe <see cref="WallRecipe"/> of 2 stones.</summary>
public abstract class ItemActionTest : InventoryTest
{
    public const int Wall = 301;
    public const int WallRecipe = 406;
    public const int HatRecipe = 62;

    private readonly GameObject canvas;

    protected ItemActionTest()
    {
        (Inventory.SoundEvent_pl_eat, Inventory.SoundEvent_pl_drink) = ("event:/Player/Eat", "event:/Player/Drink");
        (Inventory.SoundEvent_pl_craft, Inventory.SoundEvent_pl_craft_cannot) = ("event:/Player/Craft", "event:/Player/CraftCannot");
        (Inventory.SoundEvent_drop_item, Inventory.SoundEvent_destroy_item) = ("event:/Env/DropItem", "event:/Env/DestroyItem");
        Inventory.SoundEvent_env_open_backpack = "event:/Env/OpenBackpack";
        var hand = new GameObject("RHand");
        hand.Transform.SetParent(PlayerObject.Transform, false);
        Inventory.RHand = hand;
        ShowPopups();
        canvas = Hub.canvasPlayer!;
        AddText(CPlayerInventory.ExperienceTextId, "XP");
        AddText(CPlayerInventory.RecipeLearnedTextId, "New recipe:");
        Hub.colorCraftedItem = new Color(0.6f, 1f, 0.5f, 1f);

        var berries = Database.GetItemById(Berries)!;
        (berries.foodAmount, berries.waterAmount) = (6f, 2f);
        Database.GetItemById(Torch)!.damageFight = 4f;
        Database.recipesCollection[0].craftingIngridients = [new BIItemIngridient { id = Stone, count = 3 }, new BIItemIngridient { id = Torch, count = 1 }];
        Database.structuresCollection = [Proto(Wall, "Wooden Wall", EBIItemType.Building, 10)];
        Database.recipesCollection =
        [
            .. Database.recipesCollection,
            Proto(WallRecipe, "Wooden Wall", EBIItemType.Recipe, 1000, craft: Wall),
            Proto(HatRecipe, "Hat", EBIItemType.Recipe, 1000, craft: Hat),
        ];
        Database.GetItemById(WallRecipe)!.craftingIngridients = [new BIItemIngridient { id = Stone, count = 2 }];
        Database.GetItemById(HatRecipe)!.craftingIngridients = [new BIItemIngridient { id = Stone, count = 1 }];
    }

    /// <summary>A template of a lying item.</summary>
    protected static GameObject PickableTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<CPickableItem>();
        return template;
    }

    /// <summary>Starts the player and puts grids over the backpack, quick bar, known and learnable recipes and wardrobe;
    /// the quick bar's grid reports its selection to the player, as in the game.</summary>
    protected void StartWithGrids(string backpack = "_", string quickbar = "_", string recipes = "_", string clothes = "_",
        string learnable = "_,_,_,_")
    {
        Start(backpack, quickbar, recipes, clothes, learnable: learnable);
        Grid(Inventory.inventoryBackpack!);
        Inventory.uiQuickbar = Grid(Inventory.inventoryQuickbar!, g => g.SelectionReportObjects = [PlayerObject]);
        Grid(Inventory.inventoryRecepies!);
        Grid(Inventory.inventoryRecepiesAll!);
        Grid(Inventory.inventoryClothes!);
        Host.Step();
    }

    protected BIUIItemContainer Grid(BITemContainer container, Action<BIUIItemContainer>? configure = null)
    {
        var go = new GameObject(container.Name + "Grid");
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 300);
        go.AddComponent<GridLayoutGroup>().CellSize = new Vector2(60, 60);
        var grid = go.AddComponent<BIUIItemContainer>();
        grid.itemContainer = container;
        grid.cellPrefab = Templates.Get("InventoryCell")!.GetComponent<BIUICell>();
        grid.viewportContent = go.Transform;
        grid.dragCell = new GameObject("Drag").AddComponent<BIUIDrag>();
        container.uiContainer = grid;
        configure?.Invoke(grid);
        go.SetActive(true);
        return grid;
    }

    /// <summary>Selects the cell of a slot, as a tap does.</summary>
    protected static void Select(BITemContainer container, int slot) => container.uiContainer!.DeselectOther(slot);

    /// <summary>A button on the player's canvas, for the operations that place a floating text beside it.</summary>
    protected RectTransform Button()
    {
        var go = new GameObject("Button");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        (rect.AnchoredPosition, rect.SizeDelta) = (new Vector2(200, 0), new Vector2(160, 60));
        return rect;
    }

    /// <summary>The sound events started since the last call.</summary>
    protected static string[] SoundsStarted()
    {
        var sound = SoundSystem.Current;
        var started = sound.CallLog.Where(l => l.StartsWith("start ", StringComparison.Ordinal)).Select(l => l["start ".Length..]).ToArray();
        sound.ClearCallLog();
        return started;
    }

    /// <summary>The items lying in the world as "id x count".</summary>
    protected static string Lying() =>
        string.Join(",", GameObject.FindObjectsOfType<CPickableItem>(includeInactive: true).Select(p => p.itemId + "x" + p.itemCount));

    protected string InHand => Render(Inventory.GetItemFromHands()!);
}
