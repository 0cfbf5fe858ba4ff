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

    /// <summary>Reads one record archive. A missing, unreadable or malformed file is logged with its path and
    /// counts as no save; nothing here ever writes to it.</summary>
    /// <param name="minimumLength">Texts shorter than this count as no record.</param>
    /// <param name="parse">Reads the UTF-8 text; <see cref="JsonRecords.FromJson{T}"/> when not given.</param>
    public static T? ReadRecordFile<T>(string path, int minimumLength, Func<ReadOnlyMemory<byte>, T>? parse = null)
        where T : class =>
        ReadRecordFile(path, minimumLength, parse, out _);

    /// <summary>The same, telling a file that is there but cannot be read or parsed (<paramref name="damaged"/>)
    /// from a missing or empty one.</summary>
    public static T? ReadRecordFile<T>(string path, int minimumLength, Func<ReadOnlyMemory<byte>, T>? parse, out bool damaged)
        where T : class
    {
        damaged = false;
        WaitForPendingSave();
        if (!File.Exists(path))
        {
            Log.Info("No save at " + path);
            return null;
        }

        ReadOnlyMemory<byte> utf8 = ZipStore.ReadBytes(path, ArchiveEntry);
        if (utf8.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        }

        if (utf8.Length < minimumLength)
        {
            damaged = !ZipStore.HasEntry(path, ArchiveEntry, 0);
            Log.Info("No save record in " + path);
            return null;
        }

        try
        {
            return parse != null ? parse(utf8) : JsonRecords.FromJson<T>(Encoding.UTF8.GetString(utf8.Span));
        }
        catch (JsonRecordException ex)
        {
            damaged = true;
            Log.Error("Cannot read the save " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>This island's world archive in the running slot; null when the island's name is refused.</summary>
    public string? WorldFilePath => CSavesManager.SlotFile(CSavesManager.CurrentSlot, WorldFileName + ArchiveExtension);

    /// <summary>The player archive of the running slot.</summary>
    public static string? PlayerFilePath => CSavesManager.SlotFile(CSavesManager.CurrentSlot, PlayerFileName + ArchiveExtension);

    /// <summary>This island's world record in the running slot; a text shorter than 2 characters is none.</summary>
    public CWorldJSON? ReadWorldRecord() =>
        WorldFilePath is { } path ? ReadRecordFile<CWorldJSON>(path, 2, CWorldRecordCodec.Read) : null;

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
