/*
 * Crafting station kinds; an unset field reads as none.
 */
namespace Tidewrack.Game.Core;

public enum EBIItemTechType
{
    none = 0,
    workbench = 1,
    sciencemachine = 2,
}
