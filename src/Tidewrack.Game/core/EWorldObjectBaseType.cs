/*
 * Splits world objects into two kinds; unset objectType means simple.
 */
namespace Tidewrack.Game.Core;

public enum EWorldObjectBaseType
{
    simple = 0,
    creature = 1,
}
