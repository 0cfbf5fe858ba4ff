namespace Tidewrack.Game.Crafting;

/// <summary>The tool kind a resource template names; kept for the templates, the game reads the gathering group.</summary>
public enum EInventoryItemGatheringType
{
    Any = 0,
    AnyTool = 1,
    Pickaxe = 2,
    Axe = 3,
    Shovel = 4,
}
