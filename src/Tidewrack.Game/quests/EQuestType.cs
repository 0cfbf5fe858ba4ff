/*
 * Kinds of quest, numbered explicitly so that reordering the members changes no value.
 */
namespace Tidewrack.Game.Quests;

public enum EQuestType
{
    kill = 0,
    get = 1,
    craft = 2,
    place = 3,
    kill_zombies = 4,
}
