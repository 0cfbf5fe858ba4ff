/*
 * Clothing kinds; no member means none, and unset reads as hat.
 */
namespace Tidewrack.Game.Core;

public enum EBIItemClothesType
{
    hat = 0,
    vest = 1,
}
