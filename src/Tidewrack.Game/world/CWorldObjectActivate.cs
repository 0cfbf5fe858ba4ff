/*
 * Switches a game object on or off from a saved flag or a quest's state, on start and again when a
 * collider tagged Player enters.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>Shows an object from a saved flag of a world object, or once a quest is done.</summary>
public class CWorldObjectActivate : Component
{
    public CWorldObjectBase? worldObject;
    public GameObject? objectToActivate;
    public bool isActivateOnQuestComplete;
    public int questID;

    protected override void OnStart() => TryActivate();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            TryActivate();
        }
    }

    /// <summary>
    /// A live worldObject makes this component's own object the target; otherwise objectToActivate
    /// is switched, and only in quest mode.
    /// </summary>
    public void TryActivate()
    {
        if (worldObject.IsAlive())
        {
            GameObject.SetActive(isActivateOnQuestComplete ? QuestDone() : worldObject!.parameters.boolVarible01);
        }
        else if (objectToActivate.IsAlive() && isActivateOnQuestComplete)
        {
            objectToActivate!.SetActive(QuestDone());
        }
    }

    public void Activate() => GameObject.SetActive(worldObject.IsAlive() && worldObject!.parameters.boolVarible01);

    /// <summary>
    /// A missing manager or quest base counts as not done, which hides the target.
    /// </summary>
    private bool QuestDone()
    {
        var quests = CGameManager.HasManager ? CGameManager.manager!.questDataBase : null;
        return quests.IsAlive() && quests!.IsQuestDone(questID);
    }
}
