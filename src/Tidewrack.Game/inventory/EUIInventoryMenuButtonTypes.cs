namespace Tidewrack.Game.Inventory;

/// <summary>The tabs of the inventory screen's tab bar.</summary>
public enum EUIInventoryMenuButtonTypes
{
    craft = 0,
    build = 1,
    backpack = 2,
    pets = 3,
    quests = 4,
    shop = 5,
    clothes = 6,
    stats = 7,
    library = 8,
    learn = 9,
}
