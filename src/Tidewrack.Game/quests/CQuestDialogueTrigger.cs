/*
 * Answers a click by calling ShowDialogue on the dialogue set in the field or, when that is
 * missing or dead, on one found on the same object.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Quests;

/// <summary>Tapping a character within reach opens its dialogue.</summary>
public class CQuestDialogueTrigger : Component
{
    public const float Reach = 5f;

    public CQuestDialogueDataBase? dialogue;

    public void MouseClick(Vector3 point)
    {
        var player = CGameManager.HasManager ? CGameManager.manager!.playerObject : null;
        // Exactly 5 units still counts as within reach; without a living player the click does
        // nothing.
        if (!player.IsAlive() || Vector3.Distance(player.Transform.Position, Transform.Position) > Reach)
        {
            return;
        }

        var target = dialogue.IsAlive() ? dialogue : GetComponent<CQuestDialogueDataBase>();
        if (target.IsAlive())
        {
            target.ShowDialogue();
        }
    }
}
