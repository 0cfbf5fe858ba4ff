/*
 * Weapon kinds by which the player's attacks and animator flags differ.
 */
namespace Tidewrack.Game.Player;

public enum ZPlayerWeaponType
{
    melee = 0,
    swordfast = 1,
    swordlong = 2,
    gunsimple = 3,
    gunauto = 4,
    gunshotgun = 5,
}
