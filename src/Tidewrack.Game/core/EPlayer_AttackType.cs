/*
 * Attack kinds held in a world object's saved record; defaults to punch.
 */
namespace Tidewrack.Game.Core;

public enum EPlayer_AttackType
{
    punch = 0,
    swing_fast = 1,
    swing_medium = 2,
    swing_high = 3,
    backstab = 4,
}
