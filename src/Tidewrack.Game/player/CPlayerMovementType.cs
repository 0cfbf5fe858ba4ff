/*
 * Names the player's movement modes; CPlayerStats switches to run on a hit.
 */
namespace Tidewrack.Game.Player;

public enum CPlayerMovementType
{
    walk = 0,
    run = 1,
    croach = 2,
}
