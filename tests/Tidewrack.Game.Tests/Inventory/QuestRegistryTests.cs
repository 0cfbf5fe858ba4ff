/*
 * Exercises the quest registry through direct calls, engine messages and collected quest items,
 * and checks which quests end up active or done. The constructor hangs the registry on the hub and
 * fills its base list before Start, and the tests then add and complete quests by id from that
 * list. Lists() turns the state into one string, which most assertions compare. Two tests stand
 * apart: one covers how a completion time is stored as JSON, the other how a character changes its
 * dialogue file.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The quest registry as the inventory, the player and the world use it.</summary>
public sealed class QuestRegistryTests : InventoryTest
{
    private readonly CQuestDataBase registry;

    public QuestRegistryTests()
    {
        var go = new GameObject("QUEST_BASE");
        registry = go.AddComponent<CQuestDataBase>();
        Hub.questDataBase = registry;
        // One quest for each rule under test: 1 can be done once and pays 40, 2 is repeatable, 3
        // asks for two structures of item 301 and pays 5, and the last of the main line is tied to
        // the location and pays nothing.
        registry.questsBase =
        [
            new CQuest { id = 1, expirienceForCompletion = 40 },
            new CQuest { id = 2, isRepeatable = true },
            new CQuest { id = 3, type = EQuestType.place, neededItems = [new BIItem { id = 301, count = 2 }], expirienceForCompletion = 5 },
            new CQuest { id = CQuestDataBase.MainLineLastQuestId, locationTied = true },
        ];
        Start();
    }

    /// <summary>
    /// Active ids stand before the bar and done ids after it, so "2|2" means quest 2 is done once
    /// and active again.
    /// </summary>
    private string Lists() =>
        string.Join(",", registry.questsActive.Select(q => q.id)) + "|" + string.Join(",", registry.questsDone.Select(q => q.id));

    /// <summary>
    /// After one round of giving and completing, the quest is offered twice more. Quest 1 stays
    /// done, quest 2 becomes active once despite the two calls, and 5 has no base quest, so both
    /// lists stay empty.
    /// </summary>
    [Theory]
    [InlineData(1, "|1")]
    [InlineData(2, "2|2")]
    [InlineData(5, "|")]
    public void A_quest_is_given_once_and_again_only_when_repeatable(int id, string expected)
    {
        registry.AddQuest(id, false);
        registry.QuestComplete(id, false);

        registry.AddQuest(id, false);
        registry.AddQuest(id, false);

        Assert.Equal(expected, Lists());
    }

    [Fact]
    public void Completing_pays_experience_and_marks_the_main_line()
    {
        registry.AddQuest(1, false);
        registry.AddQuest(CQuestDataBase.MainLineLastQuestId, false);

        registry.QuestComplete(1, false);
        registry.QuestComplete(CQuestDataBase.MainLineLastQuestId, false);
        registry.QuestComplete(1, false);

        // The player starts with 1000. The second completion of quest 1 finds it no longer active
        // and pays nothing, so 40 is added once.
        Assert.Equal(1000 + 40, Stats.parameters.experience);
        Assert.Equal(1, Settings.GetInt("QuesMaintLineDone", 0));
        Assert.True(registry.IsQuestDone(1));
        Assert.True((DateTime)registry.questsDone[0].dateTimeCompletion > DateTime.Now.AddMinutes(-1));
    }

    [Fact]
    public void A_place_quest_counts_down_and_completes_at_the_last_structure()
    {
        registry.AddQuest(3, false);

        // Item 300 is not asked for and leaves the count alone; the first 301 lowers it from 2 to
        // 1. The count is read from the base list, so progress on the active quest shows there as
        // well.
        registry.InformItemPlaced(300);
        registry.InformItemPlaced(301);
        Assert.Equal((1, "3|"), (registry.questsBase[2].neededItems[0].count, Lists()));

        registry.InformItemPlaced(301);
        Assert.Equal(("|3", 1000 + 5), (Lists(), Stats.parameters.experience));
    }

    [Fact]
    public void The_message_travelling_and_undoing_edit_the_lists()
    {
        // Messages carry the id as text, which the registry has to parse; "x" is no number and is
        // logged as an error instead of thrown.
        registry.GameObject.SendMessage("AddQuest", "9");
        registry.GameObject.SendMessage("AddQuest", "1");
        registry.GameObject.SendMessage("AddQuest", "x");
        Assert.Contains(LogCapture.Errors, e => e.Contains("'x'", StringComparison.Ordinal));

        registry.ClearLocationTiedQuests();
        Assert.Equal("1|", Lists());
        // Clearing removes the location-tied quest from the base list too, so it can't be looked
        // up or given afterwards.
        Assert.Null(registry.GetBaseQuest(CQuestDataBase.MainLineLastQuestId));

        registry.QuestUndone(1);
        Assert.Equal("|", Lists());
    }

    [Fact]
    public void A_completion_time_is_saved_as_a_file_time()
    {
        var when = new DateTime(2026, 3, 1, 12, 30, 0, DateTimeKind.Utc);
        var quest = new CQuest { dateTimeCompletion = when };

        var json = JsonRecords.ToJson(quest, false);
        var back = JsonRecords.FromJson<CQuest>(json);

        Assert.Contains("\"dateTimeCompletion\":{\"value\":" + when.ToFileTimeUtc(), json, StringComparison.Ordinal);
        Assert.Equal(when, ((DateTime)back.dateTimeCompletion).ToUniversalTime());
        // A file time counts from the start of 1601 in UTC, so a default value, which holds zero,
        // reads back as that moment and not as DateTime's own minimum.
        Assert.Equal(new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc), ((DateTime)default(JsonDateTime)).ToUniversalTime());
    }

    /// <summary>
    /// The first row is the one that switches. An empty name, a name ending in _deprecated or a
    /// speaker without a dialogue holder each keep the old file, in the speaker and in its world
    /// record alike.
    /// </summary>
    [Theory]
    [InlineData("Quests/EN/Trader", true, "Quests/EN/Trader")]
    [InlineData("", true, "Quests/EN/Old")]
    [InlineData("Quests/EN/Trader_deprecated", true, "Quests/EN/Old")]
    [InlineData("Quests/EN/Trader", false, "Quests/EN/Old")]
    public void A_character_switches_dialogue_files_and_its_record_keeps_the_name(string file, bool hasHolder, string expected)
    {
        var go = new GameObject("Trader");
        var record = go.AddComponent<CWorldObjectBase>();
        var speaker = go.AddComponent<CQuestDialogueDataBase>();
        speaker.currentQuestJson = record.parameters.stringVarible01 = "Quests/EN/Old";
        speaker.dialogueHolder = hasHolder ? new GameObject("Dialogue") : null;

        speaker.LoadQuestDialogue(file);

        Assert.Equal((expected, expected), (speaker.currentQuestJson, record.parameters.stringVarible01));
    }

    [Theory]
    [InlineData(ECQuestItemType.add, "1|")]
    [InlineData(ECQuestItemType.complete, "|1")]
    public void A_collected_quest_item_gives_or_completes_its_quest(ECQuestItemType action, string expected)
    {
        // An item that completes a quest needs it active beforehand, whereas the add case must
        // start from empty lists.
        if (action == ECQuestItemType.complete)
        {
            registry.AddQuest(1, false);
        }

        var item = new GameObject("Letter").AddComponent<CQuestItem>();
        item.actionType = action;
        item.questID = 1;
        item.ItemCollected();

        Assert.Equal(expected, Lists());
    }
}
