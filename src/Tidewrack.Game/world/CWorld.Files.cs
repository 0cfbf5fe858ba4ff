using System.Text;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

public partial class CWorld
{
    /// <summary>The base name of every archive of a slot.</summary>
    public const string SaveBaseName = "quick";

    /// <summary>The one entry of a world or player archive.</summary>
    public const string ArchiveEntry = "save";

    public const string ArchiveExtension = ".zip";

    /// <summary>File name (without ".zip") of this island's world archive.</summary>
    public string WorldFileName => WorldFileNameFor(worldName);

    public static string WorldFileNameFor(string islandName) => SaveBaseName + "_World" + islandName;

    public static string PlayerFileName => SaveBaseName + "_Player";

    /// <summary>Writes a record into the running slot's folder; "ZIP SAVED to" is logged only once the new
    /// archive has replaced the old one, so a failed write leaves the previous save whole.</summary>
    public static bool WriteDataToFile(string jsonString, string filename) => WriteArchive(filename, path => Compress(path, jsonString));

    /// <summary>The same with the entry written straight into the archive.</summary>
    public static bool WriteDataToFile(Action<Stream> writeEntry, string filename) =>
        WriteArchive(filename, path => ZipStore.Write(path, ArchiveEntry, writeEntry));

    private static bool WriteArchive(string filename, Func<string, bool> write)
    {
        var slot = CSavesManager.CurrentSlot;
        var path = CSavesManager.SlotFile(slot, filename + ArchiveExtension);
        if (path == null || CSavesManager.EnsureSlotFolder(slot) == null)
        {
            return false;
        }

        Log.Info("ZIP STARTED " + path);
        if (!write(path))
        {
            return false;
        }

        Log.Info("ZIP SAVED to " + path);
        return true;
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
        where T : class
    {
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
                return null;
            }

            if (shortLength >= 0)
            {
                Log.Error($"Cannot read the save {path}: its record is only {shortLength} bytes long.");
            }

            return record;
        }
        catch (JsonRecordException ex)
        {
            Log.Error("Cannot read the save " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>A world archive's record; refused (logged, none) when it is unreadable or its grid is wider than
    /// <see cref="MaxWorldSize"/>.</summary>
    public static CWorldJSON? ReadWorldRecordFile(string path) => ReadRecordFile(path, 2, stream =>
    {
        var record = CWorldRecordCodec.Read(stream);
        return record.worldSize is >= 0 and <= MaxWorldSize
            ? record
            : throw new JsonRecordException("$.worldSize", $"{record.worldSize} is not an island size from 0 to {MaxWorldSize}");
    });

    /// <summary>Ends a load with a full collection: the garbage of reading or making an island goes now, behind
    /// the loading screen, rather than in a long pause a few frames into play.</summary>
    public static void CollectAfterLoading() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>This island's world record in the running slot; a text shorter than 2 characters is none.</summary>
    public CWorldJSON? ReadWorldRecord() =>
        CSavesManager.SlotFile(CSavesManager.CurrentSlot, WorldFileName + ArchiveExtension) is { } path
            ? ReadWorldRecordFile(path)
            : null;

    /// <summary>Writes this island's world record into the running slot.</summary>
    public bool WriteWorldRecord(CWorldJSON record) => WriteDataToFile(stream => CWorldRecordCodec.WriteTo(stream, record), WorldFileName);

    /// <summary>The slot's player record; a text of 2 characters or fewer is none.</summary>
    public static CPLayerJSON? ReadPlayerRecord() =>
        CSavesManager.SlotFile(CSavesManager.CurrentSlot, PlayerFileName + ArchiveExtension) is { } path
            ? ReadRecordFile<CPLayerJSON>(path, 3)
            : null;

    /// <summary>Copies every live object's state into its record, stamped with the game clock.</summary>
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
            if (monument?.worldObject is { } live && live.IsAlive())
            {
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
    }

    /// <summary>The island part of the world record: the grid with its colour codes, the monuments and the
    /// clock and weather of this moment.</summary>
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

        if (gameManager?.dayNightCycle is { } cycle && cycle.IsAlive())
        {
            record.isInHouse = cycle.isInHouse;
            record.currentDayTime = cycle.currentDayTime;
            record.weatherCurrent = cycle.weatherCurrent;
        }

        if (gameManager?.interiorsBase is { } interiors && interiors.IsAlive())
        {
            record.currentExitPoint = interiors.currentExitPoint;
        }

        if (gameManager?.worldsManager is { } islands && islands.IsAlive())
        {
            record.currentWorldID = islands.currentWorldID;
        }

        return record;
    }

    /// <summary>Rebuilds the grid from a world record: every saved cell at its place, inactive, its records
    /// linked to their templates by name.</summary>
    public void PutCellsBack(CWorldJSON record)
    {
        worldSize = record.worldSize;
        CreateEmptyGrid(worldSize);
        var templates = TemplatesByName();
        foreach (var cell in record.cells)
        {
            if (cell == null || !InGrid(cell.x, cell.y))
            {
                continue;
            }

            cell.isActive = false;
            cell.objects ??= new List<CWorldGameObject>();
            foreach (var obj in cell.objects)
            {
                obj.worldObject = null;
                obj.prefab = null;
                obj.pool = null;
                obj.poolLocation = null;
                ReconnectPoolLocation(obj, templates);
            }

            cells[cell.x][cell.y] = cell;
        }

        FillEmptyCells();
    }
}
