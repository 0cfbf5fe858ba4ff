/*
 * Kinds of damage; a field left unset reads as normal.
 */
namespace Tidewrack.Game.Core;

public enum EDamageType
{
    normal = 0,
    shock = 1,
    plasma = 2,
    fire = 3,
}
