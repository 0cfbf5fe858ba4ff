/*
 * Moves quests through three lists: definitions in questsBase, then questsActive, then questsDone.
 * AddQuest finds a definition by id and activates it; QuestComplete files it as done, pays
 * experience and may show a splash. In between, InformItemPlaced and InformKillZombie count goals
 * down. Inventory, stats and UI are reached through Hub, which may be null, so the lists keep
 * working without a manager. After a load, ReloadActiveQuests reconnects active quests with their
 * definitions' scripts.
 */
using System.Collections;
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Quests;

/// <summary>The quest registry on "QUEST_BASE": the scene's quest definitions, and the active and finished
/// quests that the save carries.</summary>
public class CQuestDataBase : Component
{
    public const string AddQuestMessage = "AddQuest";
    public const string MainLineDoneKey = "QuesMaintLineDone";
    public const int MainLineLastQuestId = 9;
    public const float QuestWindowDelay = 0.5f;

    public List<CQuest> questsBase = new();
    public List<CQuest> questsActive = new();
    public List<CQuest> questsDone = new();
    public BIItemCollectionTranslations? questTranslations;
    public Transform? questLogTable;
    public GameObject? questLogRowPrefab;
    public CPlayerMovement? playerMovement;

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    protected override void OnCreate()
    {
        var player = GameObject.FindWithTag("Player");
        playerMovement = player.IsAlive() ? player.GetComponent<CPlayerMovement>() : null;
    }

    /// <summary>
    /// The first match wins if an id occurs twice; empty slots are skipped, and an unknown id gives
    /// null.
    /// </summary>
    public CQuest? GetBaseQuest(int id) => questsBase.Find(q => q != null && q.id == id);

    public bool IsQuestDone(int id) => questsDone.Exists(q => q.id == id);

    public bool IsQuestActive(int id) => questsActive.Exists(q => q.id == id);

    /// <summary>The "AddQuest" message: the quest id as text.</summary>
    public void AddQuest(string id)
    {
        // Outer spaces are allowed, so " 7 " parses as 7, while "7a" is logged and changes
        // nothing.
        if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var questId))
        {
            AddQuest(questId, true);
        }
        else
        {
            Log.Error($"AddQuest: '{id}' is not a quest id.");
        }
    }

    public void AddQuest(int id, bool showFlash)
    {
        var quest = GetBaseQuest(id);
        if (quest == null)
        {
            Log.Error($"AddQuest: no quest {id} in the registry.");
            return;
        }

        // A finished repeatable quest may be taken again, and its old entry stays in questsDone.
        if (IsQuestActive(id) || (IsQuestDone(id) && !quest.isRepeatable))
        {
            return;
        }

        // The definition object itself is listed, not a copy, so a change to its counters or
        // completion time shows in questsBase too.
        questsActive.Add(quest);
        if (Hub?.unseenUpdatesQuests.IsAlive() == true)
        {
            Hub.unseenUpdatesQuests.UnseenAdded();
        }

        if (showFlash)
        {
            StartRoutine(OpenQuestWindowLater());
        }
    }

    private IEnumerator OpenQuestWindowLater()
    {
        yield return new WaitSeconds(QuestWindowDelay);
        // Checked after the wait, because the manager or inventory may have gone in the meantime.
        if (Hub?.playerInventory.IsAlive() == true)
        {
            Hub.playerInventory.OpenQuests();
        }
    }

    public void QuestComplete(int id, bool showSplash)
    {
        var quest = questsActive.Find(q => q.id == id);
        // A quest that is not active pays nothing, so calling twice in a row rewards once.
        if (quest == null)
        {
            return;
        }

        questsActive.Remove(quest);
        questsDone.Add(quest);
        quest.dateTimeCompletion = DateTime.Now;
        // The quest's own reward comes first: 0 here and 50 in the definition pays 50, and with no
        // definition either it pays 0.
        var experience = quest.expirienceForCompletion > 0 ? quest.expirienceForCompletion : GetBaseQuest(id)?.expirienceForCompletion ?? 0;
        if (Hub?.playerInventory.IsAlive() == true)
        {
            Hub.playerInventory.AddExperienceReward(experience, showSplash);
        }

        if (id == MainLineLastQuestId)
        {
            Settings.SetInt(MainLineDoneKey, 1);
        }

        if (showSplash && Hub != null)
        {
            // The name is set before the panel is shown, so it does not appear with the previous
            // quest's name.
            if (Hub.uiQuestCompletedTextName != null)
            {
                Hub.uiQuestCompletedTextName.Value = quest.name;
            }

            if (Hub.uiQuestCompletedObject.IsAlive())
            {
                Hub.uiQuestCompletedObject.SetActive(true);
            }
        }
    }

    public void TranslateQuests()
    {
        if (!questTranslations.IsAlive())
        {
            return;
        }

        // One object can be in two lists; writing its text twice does no harm. A quest without an
        // entry keeps its text.
        foreach (var quest in questsBase.Concat(questsActive).Concat(questsDone))
        {
            var entry = questTranslations.GetTranslationFor(quest.id);
            if (entry != null)
            {
                quest.name = entry.name;
                quest.description = entry.description;
            }
        }
    }

    /// <summary>After a load the saved quests take their scripts from the definitions and run them again.</summary>
    public void ReloadActiveQuests()
    {
        foreach (var quest in questsActive)
        {
            // A quest whose definition is gone gets null and starts nothing. Each call spawns new
            // copies, so call it once per load.
            quest.questScript = GetBaseQuest(quest.id)?.questScript;
            if (quest.questScript.IsAlive())
            {
                var copy = GameObject.Instantiate(quest.questScript.GameObject, Transform);
                quest.questScriptSpawnedObject = copy.GetComponent<CQuestBaseScript>();
            }
        }
    }

    public void ClearLocationTiedQuests()
    {
        foreach (var list in new[] { questsBase, questsActive, questsDone })
        {
            // Walks backwards because RemoveAt shifts later entries down: after removing index 2,
            // the old index 3 sits at 2 and was already checked.
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].locationTied)
                {
                    list.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>
    /// Removes the first match from each list; experience already paid is not taken back.
    /// </summary>
    public void QuestUndone(int id)
    {
        var active = questsActive.FindIndex(q => q.id == id);
        if (active >= 0)
        {
            questsActive.RemoveAt(active);
        }

        var done = questsDone.FindIndex(q => q.id == id);
        if (done >= 0)
        {
            questsDone.RemoveAt(done);
        }
    }

    public void ReaddExperienceForCompletedQuests()
    {
        var stats = Hub?.playerStats;
        if (!stats.IsAlive())
        {
            return;
        }

        // Pays per entry, by the definition's amount alone: a repeatable quest listed twice pays
        // twice, and one without a definition pays nothing.
        foreach (var quest in questsDone)
        {
            var definition = GetBaseQuest(quest.id);
            if (definition != null)
            {
                stats.AddExperience(definition.expirienceForCompletion);
            }
        }
    }

    /// <summary>A placed structure counts for the place quests that ask for it.</summary>
    public void InformItemPlaced(int itemID)
    {
        foreach (var quest in questsActive.ToArray())
        {
            // The checks run left to right, so a null or empty neededItems is caught before index
            // 0 is read.
            if (quest.type != EQuestType.place || quest.neededItems is not { Length: > 0 } || quest.neededItems[0].id != itemID)
            {
                continue;
            }

            var needed = quest.neededItems[0];
            // A count of 3 goes to 2, then 1, and the next placement completes the quest. The
            // return ends the search, so active quests later in the list do not count that
            // structure.
            if (needed.count == 1)
            {
                QuestComplete(quest.id, true);
                return;
            }

            needed.count = Math.Max(0, needed.count - 1);
        }
    }

    /// <summary>A zombie killed by the player: one fewer to kill in every active zombie quest, never below 0.
    /// The quest completes when its dialogue asks.</summary>
    public void InformKillZombie()
    {
        foreach (var quest in questsActive)
        {
            if (quest.type == EQuestType.kill_zombies)
            {
                quest.killedCounter = Math.Max(0, quest.killedCounter - 1);
            }
        }
    }

    public void LoadActiveToTable()
    {
        if (questLogTable == null)
        {
            return;
        }

        foreach (var row in questLogTable.Children.ToArray())
        {
            GameObject.Destroy(row.GameObject);
        }

        // Tested after the old rows are cleared, so a missing prefab leaves an empty table, not an
        // outdated one.
        if (!questLogRowPrefab.IsAlive())
        {
            return;
        }

        foreach (var quest in questsActive)
        {
            var row = GameObject.Instantiate(questLogRowPrefab, questLogTable);
            row.Name = "Quest " + quest.id.ToString(CultureInfo.InvariantCulture);
            var label = row.GetComponentInChildren<Text>();
            if (label != null)
            {
                label.Value = quest.name;
            }
        }
    }

    /// <summary>Called after every collected item; quests that count items look for themselves.</summary>
    public void PlayerInventoryUpdated()
    {
    }

    public void ShowSelectedQuestOnMap()
    {
        if (Hub?.playerInventory.IsAlive() == true)
        {
            Hub.playerInventory.OpenMap();
        }
    }
}
