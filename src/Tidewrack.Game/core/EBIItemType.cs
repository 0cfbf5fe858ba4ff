/*
 * Item categories, together with selector-like values such as Any and ExceptAutoRecipe; unset
 * reads as Any.
 */
namespace Tidewrack.Game.Core;

public enum EBIItemType
{
    Any = 0,
    Resource = 1,
    Food = 2,
    Weapon = 3,
    Building = 4,
    Clothes = 5,
    Recipe = 6,
    AutoRecipe = 7,
    ExceptAutoRecipe = 8,
    Quest = 9,
    ForcedAny = 10,
    Pet = 11,
}
