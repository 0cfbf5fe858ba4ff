/*
 * Tells day from night, each with a fixed number.
 */
namespace Tidewrack.Game.World;

public enum EDayNightCycleStates
{
    day = 0,
    night = 1,
}
