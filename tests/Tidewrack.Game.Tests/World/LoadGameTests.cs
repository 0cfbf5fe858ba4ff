/*
 * Checks what a load restores from a save slot, and how it copes with files that are missing,
 * damaged or at odds with the game's present content. Most tests follow one path: set up the
 * fixture's world, SaveAndWait, change the files or clear the memory, LoadAndWait, then compare.
 * Files are changed either as a record, read with ReadRecordFile and written back with
 * WriteDataToFile, or as raw text. Since the same World, Inventory and Stats serve before and
 * after, what should come from the file must first be cleared or changed in memory, which Forget
 * does for the common parts.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public sealed class LoadGameTests : SaveGameTest
{
    /// <summary>The record's JSON without what a load may change by design: the clocks, the streaming's own marks
    /// (a cell's streamed flag, the pool length a record saw when its pool last grew), the fuel's first-update
    /// mark (the fuel clock's own) and the food and water the survival tick keeps lowering while the load runs
    /// (compared on their own, within a few ticks).</summary>
    internal static string Comparable(string json)
    {
        // Turns both sides into text the same way, so spacing in the file does not matter, but the
        // order of the keys does.
        var node = JsonNode.Parse(json)!;
        Strip(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Works on the tree in place and at every depth, so a listed key is dropped wherever it
    /// occurs. Null nodes and plain values match no case and stay.
    /// </summary>
    private static void Strip(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                // The keys go before the children are walked, because removing from an object
                // while enumerating it would throw.
                foreach (var key in new[] { "time", "timeFromGameStart", "currentDayTime", "isActive", "poolResizedSize", "everUpdatedFuel", "foodCurrent", "waterCurrent" })
                {
                    obj.Remove(key);
                }

                foreach (var (_, child) in obj)
                {
                    Strip(child);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    Strip(child);
                }

                break;
        }
    }

    /// <summary>A monument template "NAME" whose "ITEMS" child holds world objects of the given names.</summary>
    private static CWorldGameObject MonumentTemplate(string name, params string[] items)
    {
        var template = GameObject.CreateTemplate(name);
        var cwob = template.AddComponent<CWorldObjectBase>();
        // A footprint of two by two cells, recoloured to 0.75; the left-edge test counts on both.
        cwob.surfaceBlockX = 2;
        cwob.surfaceBlockY = 2;
        cwob.recolorColor = 0.75f;
        // The child must bear this name, because ItemOf looks its items up under the same path.
        var list = new GameObject(CWorld.ItemsChildName);
        list.Transform.SetParent(template.Transform);
        foreach (var item in items)
        {
            var child = new GameObject(item);
            child.Transform.SetParent(list.Transform);
            child.AddComponent<CWorldObjectBase>();
        }

        list.SetActive(true);
        return new CWorldGameObject { prefab = template };
    }

    /// <summary>Builds a monument as generation does: an instance of the template, its record in the world.</summary>
    private CWorldObjectBase PlaceMonument(CWorldGameObject template, Vector3 at)
    {
        var instance = GameObject.Instantiate(template.prefab!, World.monumentsTransform);
        instance.Transform.Position = at;
        var cwob = instance.GetComponent<CWorldObjectBase>()!;
        // The load finds the template again by prefabName in World.monuments, so a test must put
        // the template there itself.
        World.monumentsObjects.Add(new CWorldGameObject { position = at, prefabName = template.prefab!.Name, prefab = template.prefab, worldObject = cwob });
        return cwob;
    }

    /// <summary>
    /// The path is the items child, then the item, such as "ITEMS/Door". A missing item fails the
    /// test here with a null reference.
    /// </summary>
    private static CWorldObjectBase ItemOf(CWorldObjectBase monument, string name) =>
        monument.Transform.Find(CWorld.ItemsChildName + "/" + name)!.GameObject.GetComponent<CWorldObjectBase>()!;

    /// <summary>
    /// Takes the first record of that name, and gives null when there is none or when it has no
    /// live object.
    /// </summary>
    private CWorldObjectBase? LiveMonument(string name) =>
        World.monumentsObjects.FirstOrDefault(m => m.prefabName == name)?.worldObject;

    /// <summary>Clears what a load should bring back, as a fresh scene would have it.</summary>
    private void Forget()
    {
        // The objects are destroyed before the list is cleared, since the list is what leads to
        // them.
        foreach (var monument in World.monumentsObjects)
        {
            GameObject.Destroy(monument.worldObject!.GameObject);
        }

        World.monumentsObjects.Clear();
        World.CreateCells(Size);
        Fill(Inventory.inventoryBackpack!, "_,_,_,_");
        Fill(Inventory.inventoryQuickbar!, "_,_");
        Quests.questsActive = new List<CQuest>();
        Hub.dayNightCycle!.currentDay = 0;
        Stats.parameters = new CPlayerStatsParameters();
        // One step lets the destroyed monuments go before a load builds new ones.
        Host.Step();
    }

    [Fact]
    public void AGameLoadsBackKeyForKey()
    {
        var camp = MonumentTemplate("Camp", "Door", "Crate");
        World.monuments = [camp];
        var monument = PlaceMonument(camp, new Vector3(4, 0, 4));
        // State on an item inside the monument, so the load has to bring back more than the
        // monument itself.
        ItemOf(monument, "Door").parameters.boolVarible01 = true;
        Place(Trees, 6, 6, health: 12);
        Place(Trees, 2, 9, health: 3);
        Place(Chests, 7, 6).parameters!.ItemsContentById = [new BIITemShort(Berries, 2, 50, 0), new BIITemShort()];
        // Saves after a streaming pass, with the placed objects handled as in a running game. The
        // marks the pass leaves on the cells are among the keys Comparable drops.
        World.StartRoutine(World.StreamingPass(PlayerObject.Transform.Position, 18, first: true));
        Host.Step(3);
        Fill(Inventory.inventoryBackpack!, $"{Stone}x4,_,{Knife}@40,_");
        Fill(Inventory.inventoryQuickbar!, $"_,{Spear}");
        Quests.questsActive.Add(new CQuest { id = 4, name = "Radio" });
        Hub.dayNightCycle!.currentDay = 3;
        Hub.dayNightCycle.currentDayTime = 14.5f;
        Stats.parameters.level = 2;
        Stats.fuelCurrent = 30;
        PutPlayerAtCell(5, 7);
        SaveAndWait();
        // Both texts are kept before anything is cleared, so the comparison below is against the
        // files as first written.
        var savedWorld = CWorld.Decompress(WorldFile());
        var savedPlayer = CWorld.Decompress(PlayerFile());

        Forget();
        LoadAndWait();
        // Brings the records up to date with the live objects, so the records written out next
        // describe what was really rebuilt.
        World.SaveAllObjectsData();

        Assert.Equal(Comparable(savedWorld), Comparable(CWorldRecordCodec.Write(World.FillWorldRecord())));
        Assert.Equal(Comparable(savedPlayer), Comparable(JsonRecords.ToJson(CWorld.FillPlayerRecord(out _)!)));
        // Read from the file rather than taken as 14.5, because the clock also runs on while the
        // save is under way.
        var savedHour = JsonRecords.FromJson<CWorldJSON>(savedWorld)!.currentDayTime;
        Assert.InRange(Hub.dayNightCycle.currentDayTime, savedHour, savedHour + 0.5f);
        var savedStats = JsonRecords.FromJson<CPLayerJSON>(savedPlayer)!.playerStats!;
        // Food and water can only have sunk since the save, by at most one, so the saved value is
        // the upper bound.
        Assert.InRange(Stats.parameters.foodCurrent, savedStats.foodCurrent - 1f, savedStats.foodCurrent);
        Assert.InRange(Stats.parameters.waterCurrent, savedStats.waterCurrent - 1f, savedStats.waterCurrent);
        Assert.True(ItemOf(LiveMonument("Camp")!, "Door").parameters.boolVarible01);
        Assert.Equal($"{Stone}x4,_,{Knife}x1@40,_", Render(Inventory.inventoryBackpack!));
        // Comparable drops this key, so it is checked on its own.
        Assert.True(Stats.parameters.everUpdatedFuel);
    }

    [Fact]
    public void TheFirstStreamingPassShowsTheObjectsAroundThePlayerAtOnce()
    {
        var near = Place(Trees, 6, 6);
        SaveAndWait();
        // New, empty cells: the one tree found in cell (6,6) after the load has to come from the
        // file.
        World.CreateCells(Size);

        LoadAndWait();
        Host.Step(2);

        var reloaded = Assert.Single(World.cells[6][6].objects);
        Assert.True(reloaded.worldObject.IsAlive());
        Assert.Equal(near.parameters!.health, reloaded.worldObject!.parameters.health);
        // The saved object must be tied to the fixture's own pool again, not to a copy of it.
        Assert.Same(Trees, reloaded.poolLocation);
    }

    [Fact]
    public void ASlotWithOnlyAPlayerFileGetsANewIslandAndThePlayersThings()
    {
        Fill(Inventory.inventoryBackpack!, $"{Stone}x7,_,_,_");
        Hub.dayNightCycle!.currentDay = 9;
        Stats.fuelCurrent = 12;
        Quests.questsActive.Add(new CQuest { id = 5 });
        SaveAndWait();
        // Without a world file the load makes a new island, so saveFileLoaded stays false although
        // the day, the fuel and the quest come from the player file.
        File.Delete(WorldFile());
        Forget();

        LoadAndWait();

        Assert.False(World.saveFileLoaded);
        Assert.NotNull(World.cellColorsMap);
        Assert.Equal($"{Stone}x7,_,_,_", Render(Inventory.inventoryBackpack!));
        Assert.Equal(9, Hub.dayNightCycle.currentDay);
        Assert.Equal(12, Stats.fuelCurrent);
        Assert.Equal(5, Assert.Single(Quests.questsActive).id);
    }

    /// <summary>
    /// Two records that break off in the middle, one for each file, and a world file whose text is
    /// no JSON at all.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "quick_World.zip", "{\"worldSize\": 12, \"cells\": [{\"x\": " },
        { "quick_Player.zip", "{\"inventoryBackpack\": [ {\"id\": 5, " },
        { "quick_World.zip", "\uD800 not even text" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedArchiveCountsAsNoRecordIsKeptAsideAndTheLoadRunsToItsEnd(string file, string text)
    {
        SaveAndWait();
        var path = Path.Combine(SlotPath(1), file);
        File.Delete(path);
        // The zip itself is well formed and just the text inside is broken, so the failure comes
        // in reading the record. The writer is closed before the archive, as it is declared inside
        // the block.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using var entry = new StreamWriter(zip.CreateEntry("save").Open());
            entry.Write(text);
        }

        // Kept to show that the file set aside is the damaged one, byte for byte.
        var damaged = File.ReadAllBytes(path);
        // Put in after the save, so the berries are in no file: if the player file is refused,
        // they must still be in the backpack after the load.
        Fill(Inventory.inventoryBackpack!, $"{Berries}x2,_,_,_");
        LogCapture.Clear();

        LoadAndWait();

        Assert.False(File.Exists(path));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".damaged"));
        Assert.Contains(LogCapture.Errors, e => e == "The damaged save " + CSavesManager.SlotFolder(1) + file + " is kept as " + path + ".damaged; the game goes on without it.");
        if (file == "quick_Player.zip")
        {
            Assert.Equal($"{Berries}x2@60,_,_,_", Render(Inventory.inventoryBackpack!));
        }
        else
        {
            // Here the player file is whole and is applied, so the world's own mark is what tells
            // that its record was refused.
            Assert.False(World.saveFileLoaded);
        }
    }

    [Fact]
    public void SavedCellsOutsideTheGridAreSkippedAndMissingOnesStayEmpty()
    {
        Place(Trees, 3, 3);
        SaveAndWait();
        var record = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        // One cell is taken out of the record and one is added at x = 40, beyond the 12 columns.
        // The first must come back empty, and the second is counted in the log as the one skipped.
        record.cells.RemoveAll(c => c.x == 4 && c.y == 4);
        record.cells.Add(new CWorldCell { x = 40, y = 2, objects = { new CWorldGameObject { prefabName = "Tree" } } });
        // The name goes without folder and ending: "quick_World" becomes quick_World.zip in the
        // current slot.
        CWorld.WriteDataToFile(CWorldRecordCodec.Write(record), "quick_World");
        World.CreateCells(Size);
        LogCapture.Clear();

        LoadAndWait();

        Assert.Single(World.cells[3][3].objects);
        Assert.Empty(World.cells[4][4].objects);
        Assert.Contains(LogCapture.Errors, e => e == CSavesManager.SlotFolder(1) + "quick_World.zip: 1 saved cells lie outside the 12 × 12 grid; they are skipped.");
    }

    [Fact]
    public void APlayerSavedOnARaftStartsBoardedOnANewOneAtHisPlace()
    {
        var raftTemplate = GameObject.CreateTemplate("Building_Raft");
        raftTemplate.AddComponent<CRaftBase>();
        // The load builds the raft from the structure with this id, so the database has to hold it
        // along with a prefab.
        Database.structuresCollection = [new BIItem { id = CWorld.RaftItemId, name = "Raft", craftRepresentationPrefab = raftTemplate, count = 1 }];
        var controller = PlayerObject.AddComponent<ZPlayerInteraction>();
        Hub.playerInteraction = controller;
        PutPlayerAtCell(8, 3);
        SaveAndWait();
        var record = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        // The mark is set in the record, so the test needs no boarding in play before the save.
        record.isOnRaft = true;
        CWorld.WriteDataToFile(CWorldRecordCodec.Write(record), "quick_World");

        LoadAndWait();

        Assert.True(Hub.nearestRaft.IsAlive());
        Assert.True(Hub.nearestRaft!.isOnRaft);
        Assert.True(controller.raftLock);
        // The player was saved at cell (8,3), and two units a cell give (16, 0, 6).
        Assert.Equal(new Vector3(16, 0, 6), Hub.nearestRaft.Transform.Position);
    }

    [Fact]
    public void AMonumentAtTheLeftEdgeRecoloursFromColumnZero()
    {
        var camp = MonumentTemplate("Camp");
        World.monuments = [camp];
        PlaceMonument(camp, new Vector3(-3, 0, 6));
        SaveAndWait();
        var record = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        // With no cells in the record, the colour and the occupied marks below have to come from
        // the monument itself.
        record.cells.Clear();
        CWorld.WriteDataToFile(CWorldRecordCodec.Write(record), "quick_World");
        Forget();

        LoadAndWait();

        // Column round(-1.5) = -2 is raised to 0; two columns wide from there.
        Assert.Equal(new[] { 0.75f, 0.75f }, new[] { World.cellColorsMap![0][3].cellType, World.cellColorsMap[1][3].cellType });
        // The width is counted from the raised column, so columns 0 and 1 are covered and column 2
        // is not.
        Assert.NotEqual(0.75f, World.cellColorsMap[2][3].cellType);
        // The row is 6 / 2 = 3 and the footprint two deep, so the marks are looked for at opposite
        // corners, (0,3) and (1,4).
        Assert.True(World.cells[0][3].monumentOccupied && World.cells[1][4].monumentOccupied);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMonumentWhoseTemplateIsGoneIsNotRebuiltAndTheOthersStillFindTheirItems(bool firstGone)
    {
        var camp = MonumentTemplate("Camp", "Door", "Crate");
        var ruins = MonumentTemplate("Ruins", "Chest");
        var bunker = MonumentTemplate("Bunker", "Hatch");
        World.monuments = [camp, ruins, bunker];
        // Each monument gets its own number, so an item list given to the wrong monument would
        // show. With the first template gone, matching by plain position would hand Camp's list to
        // Ruins.
        ItemOf(PlaceMonument(camp, new Vector3(2, 0, 2)), "Crate").parameters.intVarible02 = 11;
        ItemOf(PlaceMonument(ruins, new Vector3(12, 0, 2)), "Chest").parameters.intVarible02 = 22;
        ItemOf(PlaceMonument(bunker, new Vector3(2, 0, 12)), "Hatch").parameters.intVarible02 = 33;
        SaveAndWait();
        Forget();
        // Changed after the save, so the file still names all three monuments while the game knows
        // just two. The missing one is tried at the front and at the end of the list.
        World.monuments = firstGone ? [ruins, bunker] : [camp, ruins];

        LoadAndWait();

        Assert.Equal(firstGone ? new[] { "Ruins", "Bunker" } : new[] { "Camp", "Ruins" }, World.monumentsObjects.Select(m => m.prefabName));
        if (!firstGone)
        {
            Assert.Equal(11, ItemOf(LiveMonument("Camp")!, "Crate").parameters.intVarible02);
        }

        Assert.Equal(22, ItemOf(LiveMonument("Ruins")!, "Chest").parameters.intVarible02);
        if (firstGone)
        {
            Assert.Equal(33, ItemOf(LiveMonument("Bunker")!, "Hatch").parameters.intVarible02);
        }
    }

    [Fact]
    public void ItemListsThatNoLongerFitKeepTheirSceneStateAndPlaceholderEntriesAreNotApplied()
    {
        var camp = MonumentTemplate("Camp", "Door", "Crate");
        World.monuments = [camp];
        var monument = PlaceMonument(camp, new Vector3(2, 0, 2));
        ItemOf(monument, "Door").parameters.intVarible02 = 5;
        SaveAndWait();
        var record = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        // The first entry belongs to Door, the first item of the template. Under the placeholder's
        // name its saved 5 must not be applied, so Door keeps the 0 of its template.
        record.monumentDetaches![0].debugString = "CWOBDefault(Clone)";
        CWorld.WriteDataToFile(CWorldRecordCodec.Write(record), "quick_World");
        Forget();
        LogCapture.Clear();

        LoadAndWait();

        Assert.Equal(0, ItemOf(LiveMonument("Camp")!, "Door").parameters.intVarible02);
        Assert.Contains(LogCapture.Texts, t => t == "Fake object in save replaced with real one in new version :Camp Door");
    }

    [Fact]
    public void APlayerOnlyLoadInSlotFourReadsThatSlotsPlayerFileAfterTheContinuation()
    {
        Menu(4);
        Fill(Inventory.inventoryBackpack!, $"{Stone}x2,_,_,_");
        World.QuickSaveOnlyPlayer(null);
        // Emptied after the save, so the stones seen at the end can come just from slot four's
        // file.
        Fill(Inventory.inventoryBackpack!, "_,_,_,_");
        var seenAtContinuation = "";

        // The callback notes the backpack as it is when called. It sees four empty slots, which
        // shows that it runs before the file is applied; no step follows, so both happen within
        // this call.
        World.LoadOnlyPLayerFromFile("quick", () => seenAtContinuation = Render(Inventory.inventoryBackpack!));

        Assert.True(File.Exists(PlayerFile(4)));
        Assert.Equal("_,_,_,_", seenAtContinuation);
        Assert.Equal($"{Stone}x2,_,_,_", Render(Inventory.inventoryBackpack!));
    }

    /// <summary>
    /// The three ways by which a player file is applied: with its world, with the world file
    /// missing, and alone.
    /// </summary>
    public static TheoryData<string> PlayerPaths() => new() { "full", "new island", "player only" };

    [Theory]
    [MemberData(nameof(PlayerPaths))]
    public void EveryWayOfApplyingAPlayerFileRepairsTheContainersAndKeepsThoseItLacks(string way)
    {
        SaveAndWait();
        // The record names two containers and leaves out the rest. The backpack list has five
        // entries, one more than the fixture's four slots, with a null, an unknown id and an empty
        // object among them.
        var player = new JsonObject
        {
            ["inventoryBackpack"] = JsonNode.Parse($"[{{\"id\":{Stone},\"count\":3}}, null, {{\"id\":999,\"count\":1}}, {{}}, {{\"id\":{Berries},\"count\":1}}]"),
            ["inventoryQuickbar"] = JsonNode.Parse($"[{{\"id\":{Knife},\"count\":1}}, {{}}]"),
        };
        CWorld.WriteDataToFile(player.ToJsonString(), "quick_Player");
        if (way == "new island")
        {
            File.Delete(WorldFile());
        }

        // Filled after the record is written and absent from it, so the hat must survive the load.
        Fill(Inventory.inventoryHat!, $"{Hat}");
        LogCapture.Clear();

        if (way == "player only")
        {
            World.LoadOnlyPLayerFromFile("quick", null);
        }
        else
        {
            LoadAndWait();
        }

        // The null, the unknown id and the empty object each become an empty slot in their place,
        // so the berries stay fifth and the container grows from four slots to five.
        Assert.Equal($"{Stone}x3,_,_,_,{Berries}x1", Render(Inventory.inventoryBackpack!));
        Assert.Equal($"{Hat}x1@50", Render(Inventory.inventoryHat!));
        // The record gives just an id and a count, so the name has to be filled in from the item
        // database.
        Assert.Equal("Knife", Inventory.inventoryQuickbar!.Content[0].name);
        Assert.Contains("REMOVED PROBLEMATIC ITEM ID:999", LogCapture.Errors);
    }

    [Fact]
    public void AGridShowingAContainerWhoseSlotCountChangedIsMadeAnew()
    {
        var cellTemplate = GameObject.CreateTemplate("Cell");
        cellTemplate.AddComponent<BIUICell>();
        var gridObject = new GameObject("Grid");
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent<BIUIItemContainer>();
        grid.itemContainer = Inventory.inventoryBackpack;
        grid.cellPrefab = cellTemplate.GetComponent<BIUICell>();
        // The grid's own object holds the cells, so its child count below is the number of cells.
        // The drag cell is a separate object and is not counted.
        grid.viewportContent = gridObject.Transform;
        grid.dragCell = new GameObject("Drag").AddComponent<BIUIDrag>();
        gridObject.SetActive(true);
        Inventory.inventoryBackpack!.uiContainer = grid;
        // Activating the object has built one cell for each of the backpack's four slots.
        Assert.Equal(4, grid.cells!.Length);
        CWorld.WriteDataToFile($"{{\"inventoryBackpack\":[{{\"id\":{Stone},\"count\":1}},{{}},{{}},{{}},{{}},{{}}]}}", "quick_Player");

        World.LoadOnlyPLayerFromFile("quick", null);
        // The step lets the four old cells go; were they left beside the new ones, the child count
        // would be ten instead of six.
        Host.Step();

        Assert.Equal(6, grid.cells!.Length);
        // The cell must point at the very item now in the container, not at the one it showed
        // before the load.
        Assert.Same(Inventory.inventoryBackpack.Content[0], grid.cells[0].cellItem);
        Assert.Equal(6, gridObject.Transform.ChildCount);
    }
}
