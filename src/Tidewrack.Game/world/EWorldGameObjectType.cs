/*
 * Sorts world objects into four kinds with fixed numbers.
 */
namespace Tidewrack.Game.World;

public enum EWorldGameObjectType
{
    cell = 0,
    interactive = 1,
    noninteractive = 2,
    monument = 3,
}
