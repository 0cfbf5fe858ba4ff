namespace Tidewrack.Game.Inventory;

/// <summary>What a double tap on a cell of a grid does.</summary>
public enum EBIUIItemContainerDoubleClickType
{
    none = 0,
    clothes = 1,
    backpack = 2,
    moveto = 3,
}
