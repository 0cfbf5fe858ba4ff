/*
 * Passes questID to the quest registry when ItemCollected is called, with actionType choosing
 * between completing the quest and adding it.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Quests;

/// <summary>Rides on a pickable: collecting it completes or gives a quest.</summary>
public class CQuestItem : Component
{
    public ECQuestItemType actionType;
    public int questID;

    public void ItemCollected()
    {
        var registry = CGameManager.HasManager ? CGameManager.manager!.questDataBase : null;
        if (!registry.IsAlive())
        {
            Log.Error($"CQuestItem {Name}: no quest registry for quest {questID}.");
            return;
        }

        if (actionType == ECQuestItemType.complete)
        {
            registry.QuestComplete(questID, true);
        }
        else
        {
            // Any value other than complete lands here, so a new enum member would add the quest
            // too.
            registry.AddQuest(questID, true);
        }
    }
}
