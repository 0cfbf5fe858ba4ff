namespace Tidewrack.Game.Inventory;

/// <summary>How an item information panel describes an item (the panel's mode, not an item type).</summary>
public enum ESelectionInfoType
{
    simple = 0,
    recipe = 1,
    shortrecipe = 2,
    pets = 3,
    onlyname = 4,
    buyrecipe = 5,
}
