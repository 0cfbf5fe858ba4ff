/*
 * Tells CQuestItem whether collecting completes the quest or adds it.
 */
namespace Tidewrack.Game.Quests;

public enum ECQuestItemType
{
    complete = 0,
    add = 1,
}
