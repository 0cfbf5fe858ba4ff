/*
 * Runs saves in the fixture's scene and judges them by what they leave behind: the files read back
 * from disk, the log, the interface objects and the world's cells. Most tests change the hub or
 * the world, call SaveAndWait and then decode the records with CWorld.ReadRecordFile. The failure
 * tests first make a good save, so that there is an old state to compare with, and clear the log
 * before the second one. The remaining tests check how single values, such as the clock, the raft
 * flag or chest slots, get into the world's records.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public sealed class SaveGameTests : SaveGameTest
{
    [Fact]
    public void AFullSaveWritesPlayerWorldAndSummaryInThatOrderAndThenRunsTheContinuation()
    {
        // A slot other than the default 1, so the last assertion can show that the menu's choice
        // was used and slot 1 was not touched.
        Menu(2);
        Fill(Inventory.inventoryBackpack!, $"{Stone}x4,_,_,_");
        Hub.dayNightCycle!.currentDay = 6;
        Settings.SetInt("PlayerSkin", 3);
        // Records whether the saving message was still up when the continuation ran; the single
        // false expected below proves both one call and a message already hidden.
        var menuShownAtSave = new List<bool>();
        World.SaveGame(() => menuShownAtSave.Add(SavingMessage.ActiveSelf));
        // One frame only, to look at the interface while the save is still under way.
        Host.Step();
        Assert.True(SavingMessage.ActiveSelf);
        Assert.False(InGameMenu.ActiveSelf);
        Assert.True(StepUntil(() => menuShownAtSave.Count > 0, 200));

        Assert.Equal(new[] { false }, menuShownAtSave);
        Assert.False(InGameMenu.ActiveSelf);
        var zipLines = LogCapture.Texts.Where(t => t.StartsWith("ZIP ", StringComparison.Ordinal)).ToArray();
        var player = CSavesManager.SlotFolder(2) + "quick_Player.zip";
        var world = CSavesManager.SlotFolder(2) + "quick_World.zip";
        // Both files are written before either is reported as saved, and the player comes before
        // the world in each pair.
        Assert.Equal(new[] { "ZIP STARTED " + player, "ZIP STARTED " + world, "ZIP SAVED to " + player, "ZIP SAVED to " + world }, zipLines);
        // Compared as exact text, which pins field names and order too; 3 comes from the
        // PlayerSkin setting and 6 from the current day.
        Assert.Equal("{\"skinID\":3,\"worldID\":0,\"daysSurvived\":6}", File.ReadAllText(SummaryFile(2)));
        var saved = CWorld.ReadRecordFile<CPLayerJSON>(PlayerFile(2), 3)!;
        Assert.Equal((Stone, 4), (saved.inventoryBackpack![0].id, saved.inventoryBackpack[0].count));
        Assert.Equal(Size, CWorld.ReadRecordFile<CWorldJSON>(WorldFile(2), 2, CWorldRecordCodec.Read)!.worldSize);
        Assert.Empty(Directory.GetFiles(SlotPath(2), "*.tmp"));
        Assert.False(Directory.Exists(SlotPath(1)));
    }

    /// <summary>
    /// No call to Menu here, so there is neither a selected slot nor a panel to write the summary.
    /// </summary>
    [Fact]
    public void WithoutAMenuTheSaveGoesToSlotOneAndWritesNoSummary()
    {
        SaveAndWait();

        Assert.True(File.Exists(WorldFile(1)));
        Assert.True(File.Exists(PlayerFile(1)));
        Assert.False(File.Exists(SummaryFile(1)));
    }

    [Fact]
    public void AnIslandThatKeepsOnlyThePlayerWritesNoWorldAndNoSummary()
    {
        Menu(3);
        World.bSavingOnlyPlayer = true;
        Hub.dayNightCycle!.currentDay = 4;

        // The small cap requires the continuation within two counted frames; frames spent on a
        // pending worker are free.
        Assert.Equal(1, SaveAndWait(maxFrames: 2));

        // Comparing the whole folder rules out a world file, a summary and leftover temporary
        // files in one step.
        Assert.Equal(new[] { PlayerFile(3) }, Directory.GetFiles(SlotPath(3)));
        Assert.Equal(4, CWorld.ReadRecordFile<CPLayerJSON>(PlayerFile(3), 3)!.daysSurvived);
    }

    public static TheoryData<string, string, string> Failures() => new()
    {
        // step, file, what fails; files renamed before the failing step hold the new save
        { "write", "quick_Player.zip", "denied" },
        { "write", "quick_World.zip", "No space left on device" },
        { "write", "info.json", "No space left on device" },
        { "rename", "quick_Player.zip", "denied" },
        { "rename", "quick_World.zip", "denied" },
        { "rename", "info.json", "denied" },
    };

    /// <summary>
    /// Files are first all written, then renamed in the fixed order player, world, summary. A
    /// failed write therefore leaves three old files, while a failed rename leaves new ones before
    /// it and old ones from it on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AWriteFailingAtAnyStepLeavesEachFileOldOrNewAndStillRunsTheContinuation(string step, string file, string reason)
    {
        Menu(1);
        // The day 1 save finishes before the hook is set, so each file has an old version to fall
        // back to.
        SaveOnDay(1);
        SaveAndWait();
        SaveOnDay(2);
        // Throws only at the chosen step of the chosen file; the comparison relies on the hook
        // receiving the final file name, also while writing.
        SaveFileSet.StepHook = (s, path) =>
        {
            if (s == step && Path.GetFileName(path) == file)
            {
                throw new IOException(reason);
            }
        };
        LogCapture.Clear();

        Assert.Equal(1, SaveAndWait());

        var order = new[] { "quick_Player.zip", "quick_World.zip", "info.json" };
        // For "rename" of quick_World.zip this is 1, so the expected days are 2, 1, 1; for any
        // "write" it is 0 and they are 1, 1, 1.
        var renamed = step == "write" ? 0 : Array.IndexOf(order, file);
        // Listed in the same order as the names above, since the two arrays are matched by index;
        // the world's day is read from its hour field.
        var days = new[]
        {
            CWorld.ReadRecordFile<CPLayerJSON>(PlayerFile(), 3)!.daysSurvived,
            (int)CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!.currentDayTime,
            JsonRecords.FromJson<SaveBaseInfoJSON>(File.ReadAllText(SummaryFile())).daysSurvived,
        };
        Assert.Equal(order.Select((_, i) => i < renamed ? 2 : 1).ToArray(), days);
        Assert.Contains(LogCapture.Errors, e => e.StartsWith("Could not save " + CSavesManager.SlotFolder(1) + file + ": " + reason, StringComparison.Ordinal));
        Assert.False(SavingMessage.ActiveSelf);
        Assert.Empty(Directory.GetFiles(SlotPath(1), "*.tmp"));
    }

    /// <summary>Marks the next save in all three files: the day counter, and the hour in the world file.</summary>
    private void SaveOnDay(int day)
    {
        Hub.dayNightCycle!.currentDay = day;
        Hub.dayNightCycle.currentDayTime = day;
    }

    /// <summary>
    /// The first value picks the case in the test's switch, with "panel" taking the default branch;
    /// the second is the reason expected in the log.
    /// </summary>
    public static TheoryData<string, string> MissingServices() => new()
    {
        { "inventory", "the player inventory is missing" },
        { "stats", "the player statistics is missing" },
        { "quests", "the quest registry is missing" },
        { "panel", "the slot panel that writes the summary is gone" },
    };

    [Theory]
    [MemberData(nameof(MissingServices))]
    public void AMissingServiceKeepsTheLastSaveShowsTheNoteAndRunsTheContinuation(string service, string reason)
    {
        var menu = Menu(1);
        var note = new GameObject("CouldNotSave");
        note.SetActive(false);
        Hub.uiCouldNotSave = note;
        SaveAndWait();
        // The bytes of the good save, kept by path, to prove below that the refused save changed
        // none of these files.
        var before = Directory.GetFiles(SlotPath(1)).ToDictionary(f => f, File.ReadAllBytes);
        // The services go missing in different ways: a destroyed component, a cleared hub field
        // and destroyed objects, so the save has to notice a null reference as well as a dead one.
        switch (service)
        {
            case "inventory":
                GameObject.Destroy(Inventory);
                break;
            case "stats":
                Hub.playerStats = null;
                break;
            case "quests":
                GameObject.Destroy(Quests.GameObject);
                break;
            default:
                GameObject.Destroy(menu.savesManager!.GameObject);
                break;
        }

        // Lets a destroy that waits for the end of the frame take effect before the save begins.
        Host.Step();
        LogCapture.Clear();
        Assert.Equal(1, SaveAndWait());

        Assert.Equal("Could not save the game in slot 1: " + reason + "; the last save is kept.", Assert.Single(LogCapture.Errors));
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.True(note.ActiveSelf);
        Assert.False(SavingMessage.ActiveSelf);
        // The note hides itself after SaveFailedNoteSeconds; the extra 0.1 s steps past that
        // moment.
        Host.StepSeconds(CWorld.SaveFailedNoteSeconds + 0.1f);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void TheSweepDropsDestroyedObjectsNearThePlayerAndLeavesCellsActiveAndAgentsOn()
    {
        // Two trees share the player's cell, so the test can tell removing one record from
        // emptying the cell; the third stands at a distance and must keep its record.
        var fallen = Place(Trees, 6, 6);
        var standing = Place(Trees, 6, 6);
        var far = Place(Trees, 1, 1);
        World.StartRoutine(World.StreamingPass(PlayerObject.Transform.Position, 18, first: true));
        Host.Step(3);
        // The sweep works on shown objects, so both must be alive before one is marked for
        // destruction.
        Assert.True(fallen.worldObject.IsAlive() && standing.worldObject.IsAlive());
        var agent = standing.worldObject!.GameObject.AddComponent<NavMeshAgent>();
        var fallenObject = fallen.worldObject!.GameObject;
        fallen.worldObject.parameters.destroyNeeded = true;
        fallen.worldObject.parameters.health = 0;
        // Set on the live object and different from Place's default of 10, so reading 7 from the
        // file shows that the save took the live state.
        standing.worldObject.parameters.health = 7;

        SaveAndWait();

        Assert.Equal(new[] { standing }, World.cells[6][6].objects);
        Assert.Equal(new[] { far }, World.cells[1][1].objects);
        Assert.True(World.cells[6][6].isActive);
        Assert.True(agent.Enabled);
        // The destroyed tree's object is switched off and its record lets go of it.
        Assert.False(fallenObject.ActiveSelf);
        Assert.Null(fallen.worldObject);
        var saved = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        var cell = saved.cells.Single(c => c.x == 6 && c.y == 6);
        Assert.Equal(7f, Assert.Single(cell.objects).parameters!.health);
    }

    /// <summary>
    /// The second row holds the lock without boarding and expects false, so the record must follow
    /// the raft's isOnRaft and not the player's lock.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void ThePlayerIsOnARaftOnlyWhenHeBoardedOne(bool boarded, bool lockHeld, bool expected)
    {
        var raftObject = new GameObject("Raft");
        var raft = raftObject.AddComponent<CRaftBase>();
        raft.isOnRaft = boarded;
        Hub.nearestRaft = raft;
        var controller = PlayerObject.AddComponent<ZPlayerInteraction>();
        controller.raftLock = lockHeld || boarded;
        Hub.playerInteraction = controller;

        Assert.Equal(expected, World.FillWorldRecord().isOnRaft);
    }

    /// <summary>
    /// The save collects the children of the monument's "ITEMS" object. Saving twice shows that the
    /// list is built anew each time: with entries appended, the second file would hold four and not
    /// two.
    /// </summary>
    [Fact]
    public void TwoSavesWriteTheSameMonumentItemListAndNameEachEntryAfterItsItem()
    {
        var monument = new GameObject("Camp");
        var items = new GameObject("ITEMS");
        items.Transform.SetParent(monument.Transform);
        foreach (var name in new[] { "Door", "Crate" })
        {
            var item = new GameObject(name);
            item.Transform.SetParent(items.Transform);
            // The name's length ties each value to its item, 4 for Door and 5 for Crate, so
            // swapped entries would show.
            item.AddComponent<CWorldObjectBase>().parameters.intVarible01 = name.Length;
        }

        World.monumentsObjects.Add(new CWorldGameObject { prefabName = "Camp", worldObject = monument.AddComponent<CWorldObjectBase>() });

        SaveAndWait();
        SaveAndWait();

        var saved = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        Assert.Equal(new[] { ("Door", 4), ("Crate", 5) }, saved.monumentDetaches!.Select(d => (d.debugString ?? "", d.intVarible01)));
    }

    [Fact]
    public void TheGameClockRunsOnFromTheLoadedTime()
    {
        Hub.dayNightCycle!.timeFromGameStart = 500f;
        var loadedAt = Time.TimeSinceLevelLoad;
        // The save itself lets SavingMessageSeconds pass before it stores the clock, so the wait
        // is shortened by that much to make 100 s in total.
        Host.StepSeconds(100f - CWorld.SavingMessageSeconds);

        SaveAndWait();

        var stored = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!.timeFromGameStart;
        // The stored time is the loaded 500 plus the time since the level was loaded; taking off
        // 500 and the starting reading leaves about 100, with 0.2 s allowed for the save's own
        // frames.
        Assert.InRange(stored - 500f - loadedAt, 100f, 100.2f);
    }

    [Fact]
    public void PlacedObjectsOfEveryCatalogAreStampedWithTheGameClock()
    {
        Hub.dayNightCycle!.timeFromGameStart = 1000f;
        // The tree is moved from the gathering catalogue to another one, so the stamp cannot
        // depend on the gathering list alone.
        World.otherSpawnableItems = [Trees];
        World.gatheringItems = [];
        var spot = new GameObject("Spot");
        spot.Transform.Position = new Vector3(4, 0, 4);

        World.CreateObject(TreeTemplate, spot.Transform, activate: false);

        // Position 4 divided by the cell width of 2 gives cell 2. The stamp is the loaded 1000
        // plus the time since level load, with 0.01 s of tolerance.
        Assert.InRange(Assert.Single(World.cells[2][2].objects).parameters!.time, 1000f, 1000f + Time.TimeSinceLevelLoad + 0.01f);
    }

    [Fact]
    public void AChestWritesItsSlotsBackBeforeItsStateIsSaved()
    {
        var record = Place(Chests, 6, 6);
        World.StartRoutine(World.StreamingPass(PlayerObject.Transform.Position, 18, first: true));

        // A chest's slots are its record's only after its delayed reload (at most 1 s after it is shown).
        Host.StepSeconds(1.1f);
        var chest = (CChestContainer)record.worldObject!;
        // Only the live container is changed, so finding three berries in row 1 of the file proves
        // that the save copied the slots into the record first.
        chest.itemContainer!.Content[1].CopyValuesFrom(Item($"{Berries}x3"));

        SaveAndWait();

        var saved = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        var rows = saved.cells.Single(c => c.x == 6 && c.y == 6).objects[0].parameters!.ItemsContentById!;
        Assert.Equal((Berries, 3), (rows[1].id, rows[1].count));
    }
}
