using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Core;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>A player object with the inventory, its controller and the containers the routing uses;
/// container slots are written as in <see cref="GameTest"/>.</summary>
public abstract class InventoryTest : GameTest
{
    public const int OtherRecipe = 61;
    public const int Shirt = 81;

    protected InventoryTest()
    {
        Database.recipesCollection = [.. Database.recipesCollection, Proto(OtherRecipe, "Spear recipe", EBIItemType.Recipe, 1000, craft: Spear)];
        Database.clothesItemsCollection = [.. Database.clothesItemsCollection, Proto(Shirt, "Shirt", EBIItemType.Clothes, 1, 50)];
        PlayerObject = new GameObject("Player") { Tag = "Player" };
        PlayerObject.SetActive(false);
        Controller = PlayerObject.AddComponent<ZPlayerInteraction>();
        Inventory = PlayerObject.AddComponent<CPlayerInventory>();
        Hub.playerInventory = Inventory;
        Hub.playerObject = PlayerObject;
        Stats = PlayerObject.AddComponent<CPlayerStats>();
        (Stats.uiHealthBarDamaged, Stats.uiHealthBar, Stats.uiFoodBar, Stats.uiWaterBar, Stats.uiXPBar) = (Bar("Wound"), Bar("Health"), Bar("Food"), Bar("Water"), Bar("Experience"));
        Hub.playerStats = Stats;
    }

    protected GameObject PlayerObject { get; }

    private static RectTransform Bar(string name) => new GameObject(name).AddComponent<RectTransform>();

    protected ZPlayerInteraction Controller { get; }

    protected CPlayerInventory Inventory { get; }

    protected CPlayerStats Stats { get; }

    /// <summary>A world container (chest or station) of type T over a container with the given slots (no reload
    /// unless <paramref name="configure"/> says so); <paramref name="configure"/> runs before its creation.</summary>
    protected T WorldContainer<T>(string slots, Action<T>? configure = null)
        where T : CChestContainer, new()
    {
        var store = Container(slots);
        store.GameObject.SetActive(false);
        var station = store.GameObject.AddComponent<T>();
        station.itemContainer = store;
        configure?.Invoke(station);
        store.GameObject.SetActive(true);
        return station;
    }

    /// <summary>Gives the inventory its containers (one slot each where not given) and starts the player.</summary>
    protected void Start(string backpack = "_", string quickbar = "_", string recipes = "_", string clothes = "_", string quest = "_",
        string learnable = "_,_,_,_", string questShown = "_")
    {
        Inventory.inventoryBackpack = Container(backpack);
        Inventory.inventoryQuickbar = Container(quickbar);
        Inventory.inventoryRecepies = Container(recipes);
        Inventory.inventoryClothes = Container(clothes);
        Inventory.inventoryQuest = Container(quest);
        Inventory.inventoryRecepiesAll = Container(learnable);
        Inventory.inventoryQuestCollectedItems = Container(questShown);
        PlayerObject.SetActive(true);
    }
}
