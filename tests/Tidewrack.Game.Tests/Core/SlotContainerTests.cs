/*
 * Runs BITemContainer through storing, taking, swapping, spoiling and rebuilding, and compares its
 * slots as short text. A slot reads as id, count and durability: 8x4@50 is four of item 8 at
 * durability 50, 6@100 is a single item 6, and _ is an empty slot. The inherited helpers
 * Container, Item and Fill turn this text into slots and items, and Render turns them back. Food
 * tests also need an owning world object, whose time stamp tells how long the food has aged.
 */
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

public sealed class SlotContainerTests : GameTest
{
    /// <summary>
    /// Options before "|": nostore (storage not allowed), quest (a linked quest container, shown after "q="),
    /// sort (gaps closed by the refresh). Operations: put, putIgnore, putAt N, take N (from slot N), swap N,
    /// free (has free space), ui (full refresh). The result is the returned count (with " nospace" when the
    /// no-room error was logged), the take's answer and query count, or what the player said.
    /// </summary>
    [Theory]
    [InlineData("5x8,_", "put 5x7", "5x10,5x5", "0")]
    [InlineData("_,_,_", "put 5x25", "5x25,_,_", "0")]
    [InlineData("_,_,_", "putAt 2 5x25", "5x15,_,5x10", "0")]
    [InlineData("5x8,_,5x1", "putAt 0 5x5", "5x10,_,5x4", "0")]
    [InlineData("_,_", "putAt 9 5x3", "5x3,_", "0")]
    [InlineData("8x4@50,_", "put 8x4@100", "8x8@75,_", "0")]
    [InlineData("8x9@50", "put 8x5@100", "8x10@55", "4 nospace")]
    [InlineData("5x10,6@100", "put 5x3", "5x10,6x1@100", "3 nospace")]
    [InlineData("6@100,5x2", "put 6x1@40", "6x1@100,5x2", "1 nospace")]
    [InlineData("nostore|_,_", "put 5x3", "_,_", "3")]
    [InlineData("nostore|_,_", "putIgnore 5x3", "5x3,_", "0")]
    [InlineData("nostore|_,_", "putAt 1 5x3", "_,5x3", "0")]
    [InlineData("quest|_,_", "put 40x2", "_,_ q=40x2", "0")]
    [InlineData("quest|_,_", "putAt 1 40x2", "_,_ q=40x2", "0")]
    [InlineData("5x2,_,5x1", "take 0 5x5", "5x2,_,5x1", "False 5")]
    [InlineData("5x2,_,5x3", "take 2 5x4", "5x1,_,_", "True 4")]
    [InlineData("5x2,_,5x3", "take 0 5x5", "_,_,_", "True 5")]
    [InlineData("5x3,_", "swap 1 6@100", "5x3,6x1@100", "True _")]
    [InlineData("5x3,_", "swap 2 6@100", "5x3,_", "False 6x1@100")]
    [InlineData("5x3,5x0", "free", "5x3,5x0", "False")]
    [InlineData("5x3,_", "free", "5x3,_", "True")]
    [InlineData("6@0,5x1", "ui", "_,5x1", WeaponBroke)]
    [InlineData("7@0,5x1", "ui", "7x1@0,5x1", "")]
    [InlineData("sort|_,5x3,_,6@100", "ui", "5x3,6x1@100,_,_", "")]
    public void EdgeCases(string setup, string operation, string slotsAfter, string result)
    {
        var parts = setup.Split('|');
        var options = parts.Length > 1 ? parts[0] : "";
        // With a quest container linked, item 40 lands there even when putAt names a slot of the
        // main container.
        BITemContainer? quest = options.Contains("quest") ? Container("_,_") : null;
        var container = Container(parts[^1], c =>
        {
            c.isStorageOfItemsAllowed = !options.Contains("nostore");
            c.autoSortGaps = options.Contains("sort");
            c.questItemsContainer = quest;
        });

        var words = operation.Split(' ');
        string actual;
        switch (words[0])
        {
            case "put":
            case "putIgnore":
            case "putAt":
                var item = Item(words[^1]);
                // Topping up a stack of item 5 or 8 stops at 10, but an empty slot takes all that
                // is left: 5x7 into "5x8,_" adds 2 and leaves 5 in the next slot, while 5x25 into
                // empty slots stays one stack of 25. Durability is averaged by count, so 4 at 50
                // and 4 at 100 make 8 at 75. An index outside the slots, such as 9, works like a
                // plain put.
                var returned = words[0] switch
                {
                    "put" => container.PutItem(item, false),
                    "putIgnore" => container.PutItemIgnoreStorageBlock(item),
                    _ => container.PutItem(item, int.Parse(words[1], CultureInfo.InvariantCulture)),
                };
                // The container hands back the same object with its count lowered to what did not
                // fit; 0 means that everything was stored.
                Assert.Same(item, returned);
                // Blocked storage also returns the whole count, 3, but without this error, so the
                // suffix tells a refusal from a full container.
                actual = returned.count.ToString(CultureInfo.InvariantCulture) +
                         (LogCapture.Errors.Contains("Container has no space, you should spawn item in world space") ? " nospace" : "");
                break;
            case "take":
                var query = Item(words[2]);
                // Taking is all or nothing: 5x5 from a total of 3 answers False and changes no
                // slot. The search begins at the given slot and then goes on to the others, so
                // take 2 5x4 from "5x2,_,5x3" empties slot 2 and takes one from slot 0.
                var taken = container.TakeItem(query, int.Parse(words[1], CultureInfo.InvariantCulture));
                actual = taken + " " + query.count.ToString(CultureInfo.InvariantCulture);
                break;
            case "swap":
                var swapped = Item(words[2]);
                // On success the passed item receives what the slot held, here nothing, which
                // renders as _. Index 2 of a container with two slots answers False and leaves the
                // item as it was.
                var ok = container.SwapItem(swapped, int.Parse(words[1], CultureInfo.InvariantCulture));
                actual = ok + " " + Render(swapped);
                break;
            case "free":
                // A slot that still has an id does not count as free, even with a count of 0.
                actual = container.HasFreeSpace().ToString();
                break;
            default:
                // The refresh removes item 6 at durability 0 and makes the player say so, keeps
                // item 7 at 0, and closes gaps only with autoSortGaps.
                container.UpdateUI();
                actual = PlayerSays;
                break;
        }

        // Empty quest slots are cut from the text, so "40x2,_" is compared as "40x2".
        Assert.Equal(slotsAfter, Render(container) + (quest != null ? " q=" + Render(quest).Replace(",_", "") : ""));
        Assert.Equal(result, actual);
    }

    [Fact]
    public void TakeGivesTheQueryTheDurabilityOfTheSlotThatCompletesIt()
    {
        var container = Container("8x2@20,8x5@70");
        var query = Item("8x4@100");
        Assert.True(container.TakeItem(query, 0));
        // Two come from the slot at 20 and two from the slot at 70. The query ends with the 70 of
        // the last slot used, not with the average of 45.
        Assert.Equal(70, query.durabilityCurrent);
        Assert.Equal("_,8x3@70", Render(container));
    }

    [Fact]
    public void BrokenWeaponPlaysTheDurabilitySoundOnlyWhenAsked()
    {
        var container = Container("6@0,6@0", c => c.SoundEvent_durability_lost = "event:/Player/CraftCannot");
        SoundSystem.Current.ClearCallLog();
        container.RemoveEmpty(false);
        Assert.Equal("", PlayerSays);
        Assert.DoesNotContain("start event:/Player/CraftCannot", SoundSystem.Current.CallLog);
        // Refills the slots, so that the second pass has a broken weapon to report.
        Fill(container, "6@0,_");
        container.RemoveEmpty(true);
        Assert.Equal(WeaponBroke, PlayerSays);
        Assert.Equal("_,_", Render(container));
        Assert.Contains("start event:/Player/CraftCannot", SoundSystem.Current.CallLog);
    }

    /// <summary>
    /// Food loses one durability per unit of world time since the owner's stamp. With an age of 40,
    /// 30x5@30 runs out and becomes 28x5, while 30x3@50 drops to 10, and the stamp moves to now. A
    /// fridge changes neither the food nor the stamp, which stays 40 behind. Food that spoils joins
    /// one pile of item 28: 2 and 3 make 28x5, and 3 added to an existing 28x4 make 28x7.
    /// </summary>
    [Theory]
    [InlineData("30x5@30,30x3@50,_", false, 40f, "28x5,30x3@10,_", 0f)]
    [InlineData("30x5@30,30x3@50,_", true, 40f, "30x5@30,30x3@50,_", -40f)]
    [InlineData("30x5@30,30x3@50,_", false, 10f, "30x5@20,30x3@40,_", 0f)]
    [InlineData("30x2@0,5x1,30x3@5", false, 5f, "28x5,5x1,_", 0f)]
    [InlineData("28x4,30x3@5,6@0", false, 5f, "28x7,_,_", 0f)]
    public void FoodSpoilsByTheWorldClock(string slots, bool fridge, float age, string slotsAfter, float stampAfter)
    {
        var container = Container(slots, c => c.isContainterFridge = fridge, worldObject: true);
        var owner = container.GetComponent<CWorldObjectBase>()!;
        // Places the stamp in the past, so the food counts as age units old without any waiting.
        owner.parameters.time = BITemContainer.WorldTime() - age;
        container.UpdateFoodDurability();
        Assert.Equal(slotsAfter, Render(container));
        Assert.Equal(stampAfter, owner.parameters.time - BITemContainer.WorldTime(), 3);
    }

    [Fact]
    public void SpoilageCountsOnlyWhatSpoiledInThisPass()
    {
        var container = Container("30x5@30,_,_", worldObject: true);
        var owner = container.GetComponent<CWorldObjectBase>()!;
        owner.parameters.time = BITemContainer.WorldTime() - 40f;
        container.UpdateFoodDurability();
        // The first pass moved the stamp to now, so the second finds no time elapsed and must not
        // add the five spoiled items again.
        container.UpdateFoodDurability();
        Assert.Equal("28x5,_,_", Render(container));
    }

    [Fact]
    public void FoodOutsideAWorldObjectNeverSpoils()
    {
        // No world object means no stamp to measure from. The two seconds exceed the durability of
        // 1, so the food would be gone if it aged at all.
        var container = Container("30x5@1,_");
        Host.StepSeconds(2f);
        container.UpdateFoodDurability();
        Assert.Equal("30x5@1,_", Render(container));
    }

    [Fact]
    public void DefaultsRebuildTheSlotsInPlaceAndMissingRowsGiveEmptySlots()
    {
        var container = Container("_,_,_", c =>
        {
            c.noReload = false;
            c.DefaultContentIDs = [new BIITemShort(Knife, 1, 40f, 2), new BIITemShort(Torch, 3), new BIITemShort(99, 4, 10f)];
        }, fill: false);
        var first = container.Content[0];
        // The knife takes the given durability of 40, and the torch, which names none, gets 100.
        // Item 99 has no database row, so its slot renders as empty.
        Assert.Equal("6x1@40,8x3@100,_", Render(container));
        // The unknown entry stays in the default list, and its slot keeps the count of 4 although
        // it shows no item.
        Assert.Equal((99, 4), (container.DefaultContentIDs[2].id, container.Content[2].count));
        Assert.Equal(2, container.Content[0].repairsDone);

        container.Content = [new BIItem(), new BIItem(), new BIItem(), new BIItem(), new BIItem()];
        container.DefaultContentIDs = [new BIITemShort(Stone, 2)];
        container.reloadItemsDefaultFromCollection();
        // One default for five slots: the first is filled, the others stay empty, and the number
        // of slots does not shrink.
        Assert.Equal("5x2,_,_,_,_", Render(container));

        container.Content = [first];
        container.DefaultContentIDs = [new BIITemShort(Knife, 1, 500f)];
        container.reloadItemsDefaultFromCollection();
        // The slot object itself is reused, so references to it stay valid through a rebuild. Its
        // durability of 500 is capped at 100.
        Assert.Same(first, container.Content[0]);
        Assert.Equal("6x1@100", Render(container));
    }

    [Fact]
    public void RepairAfterLoadTakesTheDatabaseTextsAndDropsUnknownIds()
    {
        var container = Container("5x3,_,_");
        container.Content[0].name = "old name";
        container.Content[0].itemType = EBIItemType.Food;
        container.Content[1].CopyValuesFrom(new BIItem { id = 99, count = 2 });
        container.FixContentDataProblems();
        // Name and type come back from the database, while the count of 3 belongs to the slot and
        // is kept.
        Assert.Equal(("Stone", EBIItemType.Resource, 3), (container.Content[0].name, container.Content[0].itemType, container.Content[0].count));
        // Item 99 has no row, so its slot is emptied and the removal is logged as an error.
        Assert.Equal((0, 0), (container.Content[1].id, container.Content[1].count));
        Assert.Contains("REMOVED PROBLEMATIC ITEM ID:" + "99", LogCapture.Errors);
    }

    [Fact]
    public void UpdateUIRaisesTheContentEvent()
    {
        var container = Container("5x1");
        var raised = 0;
        container.eventContentUpdated.AddListener(() => raised++);
        container.UpdateUI();
        // One refresh raises the event exactly once, so listeners do not run twice for one change.
        Assert.Equal(1, raised);
    }
}
