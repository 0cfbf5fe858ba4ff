/*
 * Gathering tool groups; an unset field is Any, not none, which is 4.
 */
namespace Tidewrack.Game.Core;

public enum EBIItemGatheringGroup
{
    Any = 0,
    Pickaxe = 1,
    Axe = 2,
    Shovel = 3,
    none = 4,
}
