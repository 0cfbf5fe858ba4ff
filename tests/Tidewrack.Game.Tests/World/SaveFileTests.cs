/*
 * Checks saves from the archive up: which folder and file name they get, how CWorld writes and
 * reads a zip with its one "save" entry, and what the JSON records in it look like. Broken,
 * forged, oversized or short archives must read as null with a logged error that names the path,
 * while a missing archive is only a note. Record tests compare JSON text, with JsonRecords as the
 * reference for CWorldRecordCodec, and share the filled-in SamplePlayerRecord and
 * SampleWorldRecord. The last test sends a whole grid through the file and back into the world.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests.Fuzz;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public sealed class SaveFileTests : WorldTest
{
    /// <summary>
    /// The row with menu slot 0 creates no menu at all, and slot 1 is used then.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Save_01")]
    [InlineData(1, 1, "Save_01")]
    [InlineData(2, 2, "Save_02")]
    [InlineData(3, 3, "Save_03")]
    [InlineData(4, 4, "Save_04")]
    [InlineData(5, 5, "Save_05")]
    public void TheRunningSlotIsTheMenusChoiceElseSlotOne(int menuSlot, int expectedSlot, string folder)
    {
        if (menuSlot > 0)
        {
            var menuObject = new GameObject("MAINMENU");
            // The slot is chosen while the object is inactive, so the choice is in place when the
            // menu starts.
            menuObject.SetActive(false);
            menuObject.AddComponent<CMainMenu>().selectedSave = menuSlot;
            menuObject.SetActive(true);
        }

        Assert.Equal(expectedSlot, CSavesManager.CurrentSlot);
        // The folder ends in a slash, and other tests here rely on that when they append a file
        // name directly.
        Assert.Equal(TempDir + "/" + folder + "/", CSavesManager.SlotFolder(expectedSlot));
    }

    /// <summary>
    /// The island's name goes between quick_World and the ending, so each island has its own
    /// archive. The player's file name carries no island.
    /// </summary>
    [Theory]
    [InlineData("", "quick_World.zip")]
    [InlineData("Xmas", "quick_WorldXmas.zip")]
    public void IslandArchivesSitSideBySideInTheSlotFolder(string island, string file)
    {
        var world = MakeWorld(2, w => w.worldName = island);
        Assert.True(CWorld.WriteDataToFile("{}", world.WorldFileName));
        Assert.True(CWorld.WriteDataToFile("{}", CWorld.PlayerFileName));
        Assert.True(File.Exists(Path.Combine(SlotPath(1), file)));
        Assert.True(File.Exists(Path.Combine(SlotPath(1), "quick_Player.zip")));
    }

    [Fact]
    public void WritingLogsStartAndSaveWithThePathAndLeavesOneEntry()
    {
        var path = CSavesManager.SlotFolder(1) + "quick_Player.zip";
        // Gives the second write an archive to replace. The name goes in without folder or ending;
        // the writer adds the running slot's folder, slot 1 as there is no menu, and ".zip".
        CWorld.WriteDataToFile("first", "quick_Player");
        LogCapture.Clear();
        CWorld.WriteDataToFile("second", "quick_Player");

        Assert.Equal(new[] { "ZIP STARTED " + path, "ZIP SAVED to " + path }, LogCapture.Texts.ToArray());
        using var zip = ZipFile.OpenRead(path);
        // A single entry shows that the second write replaced the archive and did not add to it.
        Assert.Equal("save", Assert.Single(zip.Entries).FullName);
        Assert.Equal("second", CWorld.Decompress(path));
        Assert.Empty(Directory.GetFiles(SlotPath(1), "*.tmp"));
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameKeepsTheOldArchive()
    {
        var path = CSavesManager.SlotFolder(1) + "quick_World.zip";
        // World size 7 marks the old archive and 9 the one whose write fails, so the size read at
        // the end tells which survived.
        CWorld.WriteDataToFile("{\"worldSize\":7}", "quick_World");

        // A folder where the temporary archive should go makes the write fail before anything is renamed.
        Directory.CreateDirectory(path + ".tmp");
        LogCapture.Clear();
        Assert.False(CWorld.WriteDataToFile("{\"worldSize\":9}", "quick_World"));

        Assert.Contains(LogCapture.Errors, e => e.Contains(path, StringComparison.Ordinal));
        Assert.DoesNotContain(LogCapture.Texts, t => t.StartsWith("ZIP SAVED to", StringComparison.Ordinal));
        Assert.Equal(7, CWorld.ReadRecordFile<CWorldJSON>(path, 2)!.worldSize);
    }

    /// <summary>
    /// Yields one archive for each way a save can break. Half a file lacks the zip directory, which
    /// stands at the end; plain text is no zip at all; the third is a sound zip whose JSON is
    /// malformed; the last has damage within its compressed data.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenArchives()
    {
        var good = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so the bytes may be taken
        // only after this block. leaveOpen keeps the memory stream usable until then.
        using (var zip = new ZipArchive(good, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = new StreamWriter(zip.CreateEntry("save").Open());
            entry.Write(JsonRecords.ToJson(new CWorldJSON { worldSize = 3, version = new string('v', 4000) }));
        }

        var bytes = good.ToArray();
        var data = new TheoryData<string, byte[]>
        {
            { "truncated", bytes[..(bytes.Length / 2)] },
            { "not a zip", "definitely not an archive"u8.ToArray() },
        };
        var malformed = new MemoryStream();
        using (var zip = new ZipArchive(malformed, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = new StreamWriter(zip.CreateEntry("save").Open());
            entry.Write("{\"worldSize\": 3, \"cells\": [{\"x\": }");
        }

        data.Add("malformed json", malformed.ToArray());

        // Deflated data damaged in the middle: the archive opens, its entry fails part-way through.
        var big = new MemoryStream();
        using (var zip = new ZipArchive(big, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = new StreamWriter(zip.CreateEntry("save").Open());
            // The fixed seed gives the same bytes on each run. Random numbers compress poorly, so
            // 3000 cells leave an entry long enough to be damaged well inside.
            var rand = new Random(5);
            entry.Write(JsonRecords.ToJson(new CWorldJSON { cells = Enumerable.Range(0, 3000).Select(i => new CWorldCell { x = rand.Next(), cellType = rand.NextSingle() }).ToList() }));
        }

        var damaged = big.ToArray();
        // Changes 64 bytes from one third of the file on, far from the directory at its end. An
        // XOR with a non-zero value is certain to alter each byte.
        for (var i = damaged.Length / 3; i < damaged.Length / 3 + 64; i++)
        {
            damaged[i] ^= 0x5A;
        }

        data.Add("damaged inside", damaged);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenArchives))]
    public void ABrokenSaveIsLoggedWithItsPathAndCountsAsNone(string kind, byte[] content)
    {
        var path = Path.Combine(TempDir, "broken-" + kind.Replace(' ', '-') + ".zip");
        File.WriteAllBytes(path, content);

        Assert.Null(CWorld.ReadRecordFile<CWorldJSON>(path, 2));
        // The same file goes through the codec as well, so two errors are expected below, one per
        // reader.
        Assert.Null(CWorld.ReadRecordFile<CWorldJSON>(path, 2, CWorldRecordCodec.Read));

        Assert.Equal(2, LogCapture.Errors.Count(e => e.Contains(path, StringComparison.Ordinal)));
        // A failed read must leave the file as it was, so nothing of a damaged save is lost.
        Assert.Equal(content, File.ReadAllBytes(path));
    }

    [Fact]
    public void AForgedArchiveIsNoSaveAndAllocatesNothingLarge()
    {
        // a few kilobytes that claim a 2 GB record
        var path = Path.Combine(TempDir, "forged.zip");
        CWorld.Compress(path, CWorldRecordCodec.Write(SampleWorldRecord()));
        // The claimed size is 2,147,483,632 bytes, which still fits a positive int, so it cannot
        // be refused as a negative or overflowing number.
        File.WriteAllBytes(path, Mutations.WithEntrySize(File.ReadAllBytes(path), 0x7FFF_FFF0));

        // Counts what this thread allocates, so tests on other threads do not disturb the figure.
        // It is a running total, and a buffer that is freed again still counts.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var record = CWorld.ReadWorldRecordFile(path);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(record);
        // The bound is 1 MiB; a buffer of the claimed size would be about 2048 times as large.
        Assert.InRange(allocated, 0, 1 << 20);
        Assert.Contains(path, Assert.Single(LogCapture.Errors));
    }

    /// <summary>
    /// The limit itself is still taken: 1000 passes and 1001 is refused. A negative width is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData(250, true)]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    [InlineData(30_000, false)]
    [InlineData(-1, false)]
    public void AnIslandWiderThanTheLimitIsRefused(int worldSize, bool taken)
    {
        var path = Path.Combine(TempDir, "wide.zip");
        CWorld.Compress(path, $"{{\"worldSize\":{worldSize}}}");

        Assert.Equal(taken, CWorld.ReadWorldRecordFile(path) != null);
        // The message must name the file and then the JSON path of the offending value, so the
        // prefix is checked up to there.
        Assert.Equal(taken ? 0 : 1, LogCapture.Errors.Count(e => e.StartsWith($"Cannot read the save {path}: $.worldSize: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMissingArchiveIsOnlyANote()
    {
        var path = Path.Combine(TempDir, "absent.zip");
        Assert.Null(CWorld.ReadRecordFile<CPLayerJSON>(path, 3));
        // Nothing is wrong when a slot has no archive yet, so the message has the Info level and
        // no error is logged.
        Assert.Contains(LogCapture.Entries, e => e is { Level: LogLevel.Info, Text: var t } && t == "No save at " + path);
        Assert.Empty(LogCapture.Errors);
    }

    // A damaged slot must not pass for an empty one: an archive whose record is too short or null is an error.
    [Theory]
    [InlineData("", 2, false)]
    [InlineData("{", 2, false)]
    [InlineData("{}", 2, true)]
    [InlineData("{}", 3, false)]
    [InlineData("null", 3, false)]
    [InlineData(" null ", 2, false)]
    public void AShortOrNullRecordIsAnErrorNamingTheArchive(string text, int minimum, bool found)
    {
        var path = Path.Combine(TempDir, "short.zip");
        CWorld.Compress(path, text);

        // The minimum is a text length: "{}" has two characters and passes at 2 but fails at 3.
        // "null" is long enough for 3, yet yields no record, so it has to be caught after parsing.
        Assert.Equal(found, CWorld.ReadRecordFile<CPLayerJSON>(path, minimum) != null);
        Assert.Equal(found ? 0 : 1, LogCapture.Errors.Count());
        Assert.All(LogCapture.Errors, e => Assert.StartsWith("Cannot read the save " + path + ": ", e));
    }

    [Fact]
    public void AnEntryWithAByteOrderMarkStillReads()
    {
        var path = Path.Combine(TempDir, "marked.zip");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry("save").Open();
            // The u8 literal turns the mark into the UTF-8 bytes EF BB BF at the start of the
            // entry. Both the record reader and Decompress must drop them, as a JSON parser may
            // refuse text that begins with the mark.
            entry.Write("\uFEFF{\"worldSize\":5}"u8);
        }

        Assert.Equal(5, CWorld.ReadRecordFile<CWorldJSON>(path, 2, CWorldRecordCodec.Read)!.worldSize);
        Assert.Equal("{\"worldSize\":5}", CWorld.Decompress(path));
    }

    /// <summary>
    /// Declared as object so that one theory can take whole records as well as a single cell and a
    /// single world object.
    /// </summary>
    public static TheoryData<object> Records() => new()
    {
        SampleWorldRecord(),
        SamplePlayerRecord(),
        new SaveBaseInfoJSON { skinID = 3, worldID = 1, daysSurvived = 8 },
        SampleWorldRecord().cells[1],
        SampleWorldRecord().cells[1].objects[0],
    };

    /// <summary>
    /// Holds cases that a careless round trip would lose: empty arrays, blank items, containers
    /// left unset, and two long values beyond the 2^53 up to which a double is exact.
    /// 133_000_000_000_000_001 would lose its final 1 if it went through a double.
    /// </summary>
    internal static CPLayerJSON SamplePlayerRecord() => new()
    {
        playerStats = new CPlayerStatsParameters { health = 42, level = 3 },
        inventoryBackpack = new[] { new BIItem { id = 5, count = 3, durabilityCurrent = 0.5f }, new BIItem() },
        inventoryQuickbar = new[] { new BIItem { id = 2, count = 1 } },
        inventoryRecepies = Array.Empty<BIItem>(),
        inventoryQuest = Array.Empty<BIItem>(),
        inventoryClothes = new[] { new BIItem() },
        questsActive = new List<CQuest> { new() { id = 9, name = "Radio", dateTimeCompletion = new JsonDateTime { value = 133_000_000_000_000_001 } } },
        questsDone = new List<CQuest>(),
        researchedIDs = new List<int> { 4, 8 },
        playerSkin = 2,
        daysSurvived = 11,
        fuelCurrent = 30,
        fuelPerHourBase = 2,
        lastFuelTickTimeDate = new JsonDateTime { value = long.MaxValue },
    };

    /// <summary>
    /// Sets values away from the defaults, so a field dropped on the way shows up: currentDayTime
    /// is 21.5 where an absent key would give 5. Each call builds new objects, so a test may change
    /// its record without affecting others.
    /// </summary>
    internal static CWorldJSON SampleWorldRecord()
    {
        // Serves as the record's poolLocation, the one part in which the codec's text differs from
        // that of the record serialiser.
        var template = new CWorldGameObject { type = EWorldGameObjectType.interactive, prefabName = "Tree", poolSize = 4 };
        var record = new CWorldGameObject
        {
            type = EWorldGameObjectType.interactive,
            prefabName = "Tree",
            poolLocation = template,
            position = new Vector3(2, 0.5f, 4),
            rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0),
            parameters = new CWorldObjectBaseParameters { health = 7, ItemsContentById = new[] { new BIITemShort(3, 2, 0.25f, 1) }, debugString = "Tree" },
        };
        return new CWorldJSON
        {
            worldSize = 2,
            playerPosition = new Vector3(1.5f, 1, 2.25f),
            cells = new List<CWorldCell>
            {
                new() { x = 0, y = 0 },
                new() { x = 0, y = 1, cellType = 0.25f, discovered = true, objects = { record } },
            },
            monumentsObjects = new List<CWorldGameObject> { new() { type = EWorldGameObjectType.monument, prefabName = "Bunker", position = new Vector3(40, 0, 40) } },
            version = "0.14",
            monumentDetaches = new List<CWorldObjectBaseParameters> { new() { boolVarible01 = true, debugString = "Door" } },
            interiorsDetaches = new List<CWorldObjectBaseParameters> { new() { intVarible01 = 3 } },
            questDialoguesStartStory = new List<string> { "Quests/Old/intro" },
            isInHouse = true,
            currentExitPoint = new Vector3(3, 0, 3),
            currentDayTime = 21.5f,
            weatherCurrent = EWeatherStates.rain,
            isOnRaft = true,
            timeFromGameStart = 1234.5f,
            currentWorldID = 1,
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryRecordComesBackFromItsArchiveAsItWasWritten(object record)
    {
        var path = Path.Combine(TempDir, "record.zip");
        var json = JsonRecords.ToJson(record);
        Assert.True(CWorld.Compress(path, json));

        // The parameter is only an object, so the type to read comes from the record at run time.
        var read = JsonRecords.FromJson(CWorld.Decompress(path), record.GetType());

        // Comparing text covers nested lists and parts without needing equality on the record
        // types. A field that the serialiser does not write at all would go unnoticed here.
        Assert.Equal(json, JsonRecords.ToJson(read));
    }

    [Fact]
    public void TheWorldCodecWritesWhatTheRecordSerialiserWritesSaveThePoolLocation()
    {
        Assert.True(CWorldRecordCodec.InSync);
        var record = SampleWorldRecord();
        record.monumentDetaches![0].currentWeaponType = EPlayer_WeaponType.gun_automatic;
        // JSON has no number for NaN, so both writers must agree on how to put it, and the codec
        // must read it back.
        record.monumentDetaches[0].health = float.NaN;
        // Taken while the pool location is still set, whereas the expected text comes after
        // clearing it. The codec must write the record as if the location were null, and must
        // ignore it when reading a text that has it.
        var reference = JsonRecords.ToJson(record);
        record.cells[1].objects[0].poolLocation = null;
        var expected = JsonRecords.ToJson(record);

        var written = CWorldRecordCodec.Write(record);

        Assert.Equal(expected, written);
        Assert.Equal(expected, JsonRecords.ToJson(CWorldRecordCodec.Read(written)));
        Assert.Equal(expected, JsonRecords.ToJson(CWorldRecordCodec.Read(reference)));
    }

    /// <summary>
    /// Only the first row is broken JSON. The others parse but have the wrong shape: a string for a
    /// number, a number for a vector, and an array in place of the record.
    /// </summary>
    [Theory]
    [InlineData("{\"worldSize\": 3, \"cells\": [{\"x\": }")]
    [InlineData("{\"worldSize\": \"three\"}")]
    [InlineData("{\"cells\": [{\"objects\": [{\"position\": 4}]}]}")]
    [InlineData("[1, 2]")]
    public void TheWorldCodecRefusesMalformedText(string json) =>
        Assert.Throws<JsonRecordException>(() => CWorldRecordCodec.Read(json));

    [Fact]
    public void AnOldPlayerFileWithoutTheNewerContainersLeavesThemUnset()
    {
        var json = JsonRecords.ToJson(new CPLayerJSON { inventoryBackpack = new[] { new BIItem { id = 1, count = 1 } } });
        using var doc = JsonDocument.Parse(json);
        // Builds an older file by dropping three keys: each remaining property prints as its name
        // and value, and joined by commas within braces they form an object again.
        var older = "{" + string.Join(",", doc.RootElement.EnumerateObject()
            .Where(p => p.Name is not ("inventoryHat" or "inventoryVest" or "inventoryFuelStation"))
            .Select(p => p.ToString())) + "}";

        var read = JsonRecords.FromJson<CPLayerJSON>(older);

        // Absent containers come back as null, not as empty arrays, so code that takes over an old
        // save has to expect null.
        Assert.Null(read.inventoryHat);
        Assert.Null(read.inventoryVest);
        Assert.Null(read.inventoryFuelStation);
        Assert.Equal(1, read.inventoryBackpack![0].id);
    }

    /// <summary>
    /// Returns the top-level keys in the order in which they stand in the text, so the callers
    /// check the order as well as the names.
    /// </summary>
    private static string[] KeysOf(object record)
    {
        using var doc = JsonDocument.Parse(JsonRecords.ToJson(record));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    [Fact]
    public void TheWorldRecordKeysComeInTheFileFormatsOrder()
    {
        // Renaming, adding or moving a field of the record changes its file and makes this
        // comparison fail.
        Assert.Equal(
            new[]
            {
                "worldSize", "playerPosition", "cells", "monumentsObjects", "version", "monumentDetaches", "interiorsDetaches",
                "questDialoguesStartStory", "isInHouse", "currentExitPoint", "currentDayTime", "weatherCurrent", "isOnRaft",
                "timeFromGameStart", "currentWorldID",
            },
            KeysOf(new CWorldJSON()));
    }

    [Fact]
    public void TheNestedRecordKeysComeInTheFileFormatsOrder()
    {
        Assert.Equal(new[] { "isActive", "monumentOccupied", "discovered", "x", "y", "cellType", "objects" }, KeysOf(new CWorldCell()));
        Assert.Equal(
            new[]
            {
                "type", "prefab", "prefabName", "worldObject", "parameters", "cellTypeIndex", "poolSize", "poolResizedSize",
                "spawnChance", "recolorNeeded", "monumentsMaxCount", "position", "rotation", "pool", "poolLocation",
            },
            KeysOf(new CWorldGameObject()));
        Assert.Equal(new[] { "skinID", "worldID", "daysSurvived" }, KeysOf(new SaveBaseInfoJSON()));
        Assert.Equal(
            new[]
            {
                "playerStats", "inventoryBackpack", "inventoryHat", "inventoryVest", "inventoryQuickbar", "inventoryRecepies",
                "inventoryQuest", "inventoryFuelStation", "inventoryClothes", "questsActive", "questsDone", "researchedIDs",
                "playerSkin", "daysSurvived", "fuelCurrent", "fuelPerHourBase", "lastFuelTickTimeDate",
            },
            KeysOf(new CPLayerJSON()));
    }

    [Fact]
    public void NewRecordsHoldTheFileFormatsDefaults()
    {
        // An empty object leaves each field at its default, which is what a save without that key
        // will load. The cells must be an empty list, not null.
        var world = JsonRecords.FromJson<CWorldJSON>("{}");
        Assert.Equal((5f, "", 0), (world.currentDayTime, world.version, world.cells.Count));
        var obj = JsonRecords.FromJson<CWorldGameObject>("{}");
        Assert.Equal((0.25f, 1, 1, 1f, true, 1), (obj.cellTypeIndex, obj.poolSize, obj.poolResizedSize, obj.spawnChance, obj.recolorNeeded, obj.monumentsMaxCount));
        Assert.Equal(1, JsonRecords.FromJson<SaveBaseInfoJSON>("{}").skinID);
    }

    [Fact]
    public void AWorldRecordWritesTheGridAndPutsItBack()
    {
        var tree = Entry(Template<CWorldObjectBase>("Tree"));
        // A 4 by 4 grid whose cells have the type 0.5; the tree entry must be known to the world
        // so that a loaded object can find it again.
        var world = MakeWorld(4, w => w.gatheringItems = new[] { tree }, land: 0.5f);
        Place(world, tree, 3, 1, health: 6);
        world.cells[2][2].discovered = true;
        // Set only to show that it does not survive: the cell must come back inactive.
        world.cells[3][1].isActive = true;
        Cycle.currentDayTime = 22f;
        Cycle.weatherCurrent = EWeatherStates.rain;
        Cycle.timeFromGameStart = 300f;
        Hub.interiorsBase = new GameObject("Interiors").AddComponent<CInteriorsBase>();
        Hub.interiorsBase.currentExitPoint = new Vector3(1, 2, 3);
        Player.Transform.Position = new Vector3(5, 1, 6);
        var filled = world.FillWorldRecord();
        Assert.Equal((22f, EWeatherStates.rain, new Vector3(1, 2, 3), new Vector3(5, 1, 6)), (filled.currentDayTime, filled.weatherCurrent, filled.currentExitPoint, filled.playerPosition));
        // A range, since the play time may have run on a little past the 300 that was set.
        Assert.InRange(filled.timeFromGameStart, 300f, 301f);
        Assert.True(world.WriteWorldRecord(world.FillWorldRecord()));

        // Replaces the grid, so whatever is found in the cells afterwards came from the file.
        world.CreateCells(4);
        world.PutCellsBack(world.ReadWorldRecord()!);

        Assert.Equal(16, world.cells.Sum(c => c.Count));
        Assert.True(world.cells[2][2].discovered);
        Assert.Equal((3, 1, 0.5f, false), (world.cells[3][1].x, world.cells[3][1].y, world.cells[3][1].cellType, world.cells[3][1].isActive));
        var back = Assert.Single(world.cells[3][1].objects);
        // The loaded object must point to the world's own entry and prefab, the same instances and
        // not copies read from the file.
        Assert.Same(tree, back.poolLocation);
        Assert.Same(tree.prefab, back.prefab);
        Assert.Equal(6, back.parameters!.health);
    }
}
