using System.Text;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.World;

public partial class CWorld
{
    /// <summary>The base name of every archive of a slot.</summary>
    public const string SaveBaseName = "quick";

    /// <summary>The one entry of a world or player archive.</summary>
    public const string ArchiveEntry = "save";

    public const string ArchiveExtension = ".zip";

    /// <summary>The child of a monument or interior that holds its saved items.</summary>
    public const string ItemsChildName = "ITEMS";

    public const string PlayerSkinKey = "PlayerSkin";

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>File name (without ".zip") of this island's world archive.</summary>
    public string WorldFileName => WorldFileNameFor(worldName);

    public static string WorldFileNameFor(string islandName) => SaveBaseName + "_World" + islandName;

    public static string PlayerFileName => SaveBaseName + "_Player";

    /// <summary>Writes a record into the running slot's folder; "ZIP SAVED to" is logged only once the new
    /// archive has replaced the old one, so a failed write leaves the previous save whole.</summary>
    public static bool WriteDataToFile(string jsonString, string filename) => WriteDataToFile(Utf8.GetBytes(jsonString), filename);

    /// <summary>The same with the record already as UTF-8.</summary>
    public static bool WriteDataToFile(ReadOnlyMemory<byte> utf8, string filename)
    {
        var slot = CSavesManager.CurrentSlot;
        var path = CSavesManager.SlotFile(slot, filename + ArchiveExtension);
        if (path == null || CSavesManager.EnsureSlotFolder(slot) == null)
        {
            return false;
        }

        var files = new SaveFileSet();
        files.AddArchive(path, utf8);
        var report = WriteSaveFiles(files);
        report.Emit();
        return report.Success;
    }

    /// <summary>Writes the archive through a temporary file in the same folder renamed over the old one;
    /// false (logged as an error) when it could not be written.</summary>
    public static bool Compress(string nameOfTheFileToSave, string stringToSave) =>
        ZipStore.Write(nameOfTheFileToSave, ArchiveEntry, stringToSave);

    /// <summary>The text of the entry "save"; empty when nothing can be read.</summary>
    public static string Decompress(string nameOfTheFileToLoad) => ZipStore.Read(nameOfTheFileToLoad, ArchiveEntry);

    /// <summary>The widest island grid a world record may name: four times the side of the islands the game
    /// makes (250), so a damaged size cannot make the grid take gigabytes.</summary>
    public const int MaxWorldSize = 1000;

    /// <summary>Reads one record archive. A missing archive is noted as no save; an unreadable or malformed one,
    /// or one whose record is too short or null, is logged as an error with its path and counts as no save too
    /// (a damaged slot must not pass for an empty one). Nothing here ever writes to it.</summary>
    /// <param name="minimumLength">Texts shorter than this (in bytes, a byte order mark left out) are no record.</param>
    /// <param name="parse">Reads the UTF-8 text from the entry's stream, skipping a leading byte order mark;
    /// <see cref="JsonRecords.FromJson{T}"/> on the whole text when not given.</param>
    public static T? ReadRecordFile<T>(string path, int minimumLength, Func<Stream, T>? parse = null)
        where T : class =>
        ReadRecordFile(path, minimumLength, parse, out _);

    /// <summary>The same, telling a file that is there but cannot be read, is too short or does not parse
    /// (<paramref name="damaged"/>) from a missing one.</summary>
    public static T? ReadRecordFile<T>(string path, int minimumLength, Func<Stream, T>? parse, out bool damaged)
        where T : class
    {
        damaged = false;
        WaitForPendingSave();
        if (!File.Exists(path))
        {
            Log.Info("No save at " + path);
            return null;
        }

        parse ??= static stream =>
        {
            using var text = new StreamReader(stream, Encoding.UTF8);
            return JsonRecords.FromJson<T>(text.ReadToEnd());
        };

        try
        {
            var shortLength = -1L;
            if (!ZipStore.TryReadEntry(path, ArchiveEntry, (stream, length) =>
                {
                    var mark = Encoding.UTF8.Preamble.Length;
                    if (length >= minimumLength + mark)
                    {
                        return parse(stream) ?? throw new JsonRecordException("$", "the record is null");
                    }

                    // Short enough to look at whole before parsing.
                    var utf8 = new byte[length];
                    stream.ReadExactly(utf8);
                    var start = utf8.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? mark : 0;
                    if (utf8.Length - start < minimumLength)
                    {
                        shortLength = utf8.Length - start;
                        return null;
                    }

                    return parse(new MemoryStream(utf8, start, utf8.Length - start, false))
                        ?? throw new JsonRecordException("$", "the record is null");
                }, out var record))
            {
                damaged = true;
                return null;
            }

            if (shortLength >= 0)
            {
                damaged = true;
                Log.Error($"Cannot read the save {path}: its record is only {shortLength} bytes long.");
            }

            return record;
        }
        catch (JsonRecordException ex)
        {
            damaged = true;
            Log.Error("Cannot read the save " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>A world archive's record; refused (logged, none) when it is unreadable or its grid is wider than
    /// <see cref="MaxWorldSize"/>.</summary>
    public static CWorldJSON? ReadWorldRecordFile(string path) => ReadRecordFile<CWorldJSON>(path, 2, ParseWorldRecord);

    /// <summary>Parses a world record, refusing a grid wider than <see cref="MaxWorldSize"/>.</summary>
    public static CWorldJSON ParseWorldRecord(Stream utf8)
    {
        var record = CWorldRecordCodec.Read(utf8);
        return record.worldSize is >= 0 and <= MaxWorldSize
            ? record
            : throw new JsonRecordException("$.worldSize", $"{record.worldSize} is not an island size from 0 to {MaxWorldSize}");
    }

    /// <summary>Ends a load with a full collection: the garbage of reading or making an island goes now, behind
    /// the loading screen, rather than in a long pause a few frames into play.</summary>
    public static void CollectAfterLoading() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>This island's world archive in the running slot; null when the island's name is refused.</summary>
    public string? WorldFilePath => CSavesManager.SlotFile(CSavesManager.CurrentSlot, WorldFileName + ArchiveExtension);

    /// <summary>The player archive of the running slot.</summary>
    public static string? PlayerFilePath => CSavesManager.SlotFile(CSavesManager.CurrentSlot, PlayerFileName + ArchiveExtension);

    /// <summary>This island's world record in the running slot; a text shorter than 2 characters is none.</summary>
    public CWorldJSON? ReadWorldRecord() =>
        WorldFilePath is { } path ? ReadWorldRecordFile(path) : null;

    /// <summary>Writes this island's world record into the running slot.</summary>
    public bool WriteWorldRecord(CWorldJSON record) => WriteDataToFile(WorldRecordBytes(record), WorldFileName);

    /// <summary>The world record's JSON as UTF-8, taken now. The bytes stay valid until the next call: the buffer is
    /// kept (a full island's record is tens of megabytes, and making it anew each save costs the game thread a full
    /// collection), and a call first waits for the worker still writing the last snapshot.</summary>
    public static ReadOnlyMemory<byte> WorldRecordBytes(CWorldJSON record)
    {
        WaitForPendingSave();
        var buffer = snapshotBuffer ??= new MemoryStream(1 << 20);
        buffer.SetLength(0);
        CWorldRecordCodec.WriteTo(buffer, record);
        return new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static MemoryStream? snapshotBuffer;

    /// <summary>The slot's player record; a text of 2 characters or fewer is none.</summary>
    public static CPLayerJSON? ReadPlayerRecord() =>
        PlayerFilePath is { } path ? ReadRecordFile<CPLayerJSON>(path, 3) : null;

    /// <summary>Copies every live object's state into its record, stamped with the game clock, and gathers the
    /// monuments' item states anew.</summary>
    public void SaveAllObjectsData()
    {
        monumentDetaches.Clear();
        var now = WorldTime;
        foreach (var column in cells)
        {
            foreach (var cell in column)
            {
                foreach (var record in cell.objects)
                {
                    if (record.worldObject.IsAlive())
                    {
                        record.worldObject!.parameters.time = now;
                        TakeLiveParameters(record, record.worldObject);
                    }
                }
            }
        }

        foreach (var monument in monumentsObjects)
        {
            if (monument?.worldObject is not { } live || !live.IsAlive())
            {
                continue;
            }

            DetachItemsFromMonument(live.GameObject);
            if (monument.parameters == null)
            {
                live.WriteBackParameters();
                monument.parameters = live.parameters;
            }
            else
            {
                TakeLiveParameters(monument, live);
            }
        }
    }

    /// <summary>Appends the monument's item states to <see cref="monumentDetaches"/>, each named after its item so a
    /// load can tell whether the list still fits.</summary>
    public void DetachItemsFromMonument(GameObject? monument)
    {
        foreach (var item in MonumentItems(monument))
        {
            if (!item.IsAlive())
            {
                continue;
            }

            item!.parameters.debugString = item.GameObject.Name;
            if (item is CChestContainer chest)
            {
                chest.UpdateParametersContainer();
            }
            else
            {
                item.WriteBackParameters();
            }

            monumentDetaches.Add(item.parameters);
        }
    }

    /// <summary>The fixed item list of a monument (or interior): the array on its "ITEMS" child after its empty
    /// places are filled, else every world object below "ITEMS", switched off ones too, in hierarchy order. Empty
    /// without an "ITEMS" child. Entries of the array may be missing.</summary>
    public static List<CWorldObjectBase?> MonumentItems(GameObject? monument)
    {
        var items = new List<CWorldObjectBase?>();
        var child = monument.IsAlive() ? monument!.Transform.Find(ItemsChildName) : null;
        if (child == null)
        {
            return items;
        }

        var array = child.GameObject.GetComponent<CWorldObjectBaseArray>();
        if (array != null && array.worldObjects != null)
        {
            array.FillEmptyItems();
            items.AddRange(array.worldObjects);
            return items;
        }

        items.AddRange(child.GameObject.GetComponentsInChildren<CWorldObjectBase>(includeInactive: true));
        return items;
    }

    /// <summary>The island part of the world record: the grid with its colour codes, the monuments and the
    /// clock, weather, interiors, raft and dialogues of this moment.</summary>
    public CWorldJSON FillWorldRecord()
    {
        var record = new CWorldJSON
        {
            worldSize = worldSize,
            playerPosition = PlayerNode?.Position ?? default,
            cells = new List<CWorldCell>(worldSize * worldSize),
            monumentsObjects = monumentsObjects,
            version = Application.Version,
            monumentDetaches = monumentDetaches,
            timeFromGameStart = WorldTime,
        };
        for (var x = 0; x < cells.Count; x++)
        {
            for (var y = 0; y < cells[x].Count; y++)
            {
                var cell = cells[x][y];
                cell.x = x;
                cell.y = y;
                cell.cellType = ColourAt(x, y) ?? cell.cellType;
                record.cells.Add(cell);
            }
        }

        var hub = gameManager.IsAlive() ? gameManager : null;
        if (hub?.dayNightCycle is { } cycle && cycle.IsAlive())
        {
            record.isInHouse = cycle.isInHouse;
            record.currentDayTime = cycle.currentDayTime;
            record.weatherCurrent = cycle.weatherCurrent;
        }

        if (hub?.interiorsBase is { } interiors && interiors.IsAlive())
        {
            record.interiorsDetaches = interiors.DetachItemsFromAllInteriors();
            record.currentExitPoint = interiors.currentExitPoint;
        }

        // Picking a lock also holds the raft lock; only a boarded raft puts the player on one.
        record.isOnRaft = hub?.nearestRaft is { } raft && raft.IsAlive() && raft.isOnRaft;
        if (hub?.worldsManager is { } islands && islands.IsAlive())
        {
            record.currentWorldID = islands.currentWorldID;
        }

        record.questDialoguesStartStory = new List<string>(questDialogues.Count);
        foreach (var dialogue in questDialogues)
        {
            record.questDialoguesStartStory.Add(dialogue.IsAlive() ? dialogue.currentQuestJson : "");
        }

        return record;
    }

    /// <summary>The player record: statistics, the eight saved containers, quests, researched recipes, skin, day
    /// and fuel, as the live game holds them. Null (with the missing service named) when the hub lacks a service
    /// the record needs, so no save ever writes a player file that has lost part of the player.</summary>
    public static CPLayerJSON? FillPlayerRecord(out string? missing)
    {
        var hub = CGameManager.manager;
        missing = MissingPlayerService(hub);
        if (missing != null)
        {
            return null;
        }

        var inventory = hub!.playerInventory!;
        var stats = hub.playerStats!;
        return new CPLayerJSON
        {
            playerStats = stats.parameters,
            inventoryBackpack = SlotsOf(inventory.inventoryBackpack),
            inventoryHat = SlotsOf(inventory.inventoryHat),
            inventoryVest = SlotsOf(inventory.inventoryVest),
            inventoryQuickbar = SlotsOf(inventory.inventoryQuickbar),
            inventoryRecepies = SlotsOf(inventory.inventoryRecepies),
            inventoryQuest = SlotsOf(inventory.inventoryQuest),
            inventoryFuelStation = SlotsOf(inventory.inventoryFuelStation),
            inventoryClothes = SlotsOf(inventory.inventoryClothes),
            questsActive = hub.questDataBase!.questsActive,
            questsDone = hub.questDataBase.questsDone,
            researchedIDs = hub.objectsCollection!.researchedIDs,
            playerSkin = Settings.GetInt(PlayerSkinKey, 0),
            daysSurvived = hub.dayNightCycle!.currentDay,
            fuelCurrent = stats.fuelCurrent,
            fuelPerHourBase = stats.fuelPerHourBase,
            lastFuelTickTimeDate = stats.lastTickTimeDate,
        };
    }

    private static BIItem[]? SlotsOf(BITemContainer? container) => container.IsAlive() ? container!.Content : null;

    /// <summary>The first hub service a player record needs that the scene lacks; null when all are there.</summary>
    private static string? MissingPlayerService(CGameManager? hub)
    {
        if (!hub.IsAlive())
        {
            return "the game manager";
        }

        return !hub!.playerInventory.IsAlive() ? "the player inventory"
            : !hub.playerStats.IsAlive() ? "the player statistics"
            : !hub.questDataBase.IsAlive() ? "the quest registry"
            : !hub.objectsCollection.IsAlive() ? "the item database"
            : !hub.dayNightCycle.IsAlive() ? "the day/night cycle"
            : null;
    }

    /// <summary>Rebuilds the grid from a world record: every saved cell at its place, inactive, its records
    /// linked to their templates by name. Cells outside the grid and missing cells or records are skipped, logged
    /// with <paramref name="source"/>.</summary>
    public void PutCellsBack(CWorldJSON record, string? source = null)
    {
        worldSize = Math.Max(record.worldSize, 0);
        CreateCells(worldSize);
        PutSavedCells(record, source);
        RegenerateLevel();
    }

    /// <summary>Step 11 of a load: the saved cells replace the grid's, their codes the colour map's.</summary>
    private void PutSavedCells(CWorldJSON record, string? source)
    {
        var outside = 0;
        var missing = 0;
        foreach (var cell in record.cells ?? new List<CWorldCell>())
        {
            if (cell == null)
            {
                missing++;
                continue;
            }

            if (!InGrid(cell.x, cell.y))
            {
                outside++;
                continue;
            }

            cell.isActive = false;
            cell.objects ??= new List<CWorldGameObject>();
            missing += cell.objects.RemoveAll(o => o == null);
            cells[cell.x][cell.y] = cell;
            if (cellColorsMap != null && cell.x < cellColorsMap.Count && cellColorsMap[cell.x] is { } column
                && cell.y < column.Count && column[cell.y] is { } code)
            {
                code.cellType = cell.cellType;
            }
        }

        if (outside > 0)
        {
            Log.Error($"{source ?? "World record"}: {outside} saved cells lie outside the {worldSize} × {worldSize} grid; they are skipped.");
        }

        if (missing > 0)
        {
            Log.Error($"{source ?? "World record"}: {missing} empty cell or object entries are skipped.");
        }
    }
}
