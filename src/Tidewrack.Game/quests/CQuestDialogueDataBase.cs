using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Quests;

/// <summary>A speaking character: which dialogue file it reads, kept in its world object's record so the
/// save keeps it.</summary>
public class CQuestDialogueDataBase : Component
{
    public string currentQuestJson = "";
    public string defaultQuestJson = "";

    /// <summary>The dialogue panel; without it the character has nothing to switch.</summary>
    public GameObject? dialogueHolder;

    public void LoadQuestDialogue(string jsonFile)
    {
        if (string.IsNullOrEmpty(jsonFile) || jsonFile.Contains("deprecated", StringComparison.Ordinal) || !dialogueHolder.IsAlive())
        {
            return;
        }

        Log.Info($"LoadQuestDialogue {jsonFile} on {Name}");
        currentQuestJson = jsonFile;
        var record = GetComponent<CWorldObjectBase>();
        if (record.IsAlive())
        {
            record.parameters.stringVarible01 = jsonFile;
        }
    }

    public void ShowDialogue()
    {
        if (CGameManager.HasManager)
        {
            CGameManager.manager!.currentQuestDialogueBase = this;
        }

        if (dialogueHolder.IsAlive())
        {
            dialogueHolder.SetActive(true);
        }
    }

    public void CloseDialogue()
    {
        if (dialogueHolder.IsAlive())
        {
            dialogueHolder.SetActive(false);
        }

        if (CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive())
        {
            CGameManager.manager.playerInventory.CloseQuests();
        }
    }
}
