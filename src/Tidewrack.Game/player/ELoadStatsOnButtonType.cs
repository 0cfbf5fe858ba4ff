/*
 * Names four choices, health, food, water and clock, numbered 0 to 3.
 */
namespace Tidewrack.Game.Player;

public enum ELoadStatsOnButtonType
{
    health = 0,
    food = 1,
    water = 2,
    clock = 3,
}
