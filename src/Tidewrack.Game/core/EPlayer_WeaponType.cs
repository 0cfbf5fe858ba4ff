/*
 * Weapon kinds held in a world object's saved record; defaults to melee.
 */
namespace Tidewrack.Game.Core;

public enum EPlayer_WeaponType
{
    melee = 0,
    sword = 1,
    gun_manual = 2,
    gun_automatic = 3,
}
