using System.Globalization;
using System.Text;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The summaries of the five save slots shown by the menu, and the slot folders themselves.</summary>
public class CSavesManager : Component
{
    public const string InfoFileName = "info.json";
    public const int FirstSlot = 1;
    public const int LastSlot = 5;
    public const string PanelObjectName = "SaveSlotSelection";

    public GameObject? savesMenu;
    public GameObject? sureToOverrideSave;

    /// <summary>The delete question of this panel, asked when the menu's own is gone (the game scene's panel).</summary>
    public GameObject? sureToDeleteSave;
    public GameObject? saveButton01;
    public GameObject? saveButton02;
    public GameObject? saveButton03;
    public GameObject? saveButton04;
    public GameObject? saveButton05;
    public Text? saveButtonDateText01;
    public Text? saveButtonDateText02;
    public Text? saveButtonDateText03;
    public Text? saveButtonDateText04;
    public Text? saveButtonDateText05;
    public Text? saveButtonDaysText01;
    public Text? saveButtonDaysText02;
    public Text? saveButtonDaysText03;
    public Text? saveButtonDaysText04;
    public Text? saveButtonDaysText05;
    public Image? saveButtonPlayerImage01;
    public Image? saveButtonPlayerImage02;
    public Image? saveButtonPlayerImage03;
    public Image? saveButtonPlayerImage04;
    public Image? saveButtonPlayerImage05;
    public GameObject? saveButtonDelete01;
    public GameObject? saveButtonDelete02;
    public GameObject? saveButtonDelete03;
    public GameObject? saveButtonDelete04;
    public GameObject? saveButtonDelete05;
    public SaveBaseInfoJSON? save01;
    public SaveBaseInfoJSON? save02;
    public SaveBaseInfoJSON? save03;
    public SaveBaseInfoJSON? save04;
    public SaveBaseInfoJSON? save05;

    /// <summary>The table holding the "damaged save" text shown on a slot whose files cannot be read.</summary>
    public CTranslationsDB? translations;
    public int damagedSaveTextId;

    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly char[] NotInFileNames = { '/', '\\', ':' };

    /// <summary>The slot of the running game: the menu's choice, else slot 1.</summary>
    public static int CurrentSlot => CMainMenu.Instance.IsAlive() ? CMainMenu.Instance!.selectedSave : 1;

    /// <summary>"/Save_0" + n + "/" under the persistent data folder; null (logged) for a slot outside 1 to 5.</summary>
    public static string? SlotFolder(int saveSlotID) => SavePath(saveSlotID, null, oldLayout: false);

    /// <summary>A file of the slot folder; null (logged) for a slot outside 1 to 5 or a name that is not a plain
    /// file name, so a name taken from data or a record never reaches a file elsewhere.</summary>
    public static string? SlotFile(int saveSlotID, string fileName) => SavePath(saveSlotID, fileName, oldLayout: false);

    /// <summary>A file of the layouts before slots, directly in the persistent data folder.</summary>
    public static string? OldLayoutFile(string fileName) => SavePath(0, fileName, oldLayout: true);

    /// <summary>Every save path is formed here. A symbolic link where a slot folder or a save file should be is
    /// removed (logged), so nothing ever reads, writes or deletes through one.</summary>
    private static string? SavePath(int saveSlotID, string? fileName, bool oldLayout)
    {
        if (!oldLayout && (saveSlotID < FirstSlot || saveSlotID > LastSlot))
        {
            Log.Error("Save slot " + saveSlotID.ToString(CultureInfo.InvariantCulture)
                + " is refused: slots are 1 to 5; nothing is read, written or deleted.");
            return null;
        }

        var folder = oldLayout
            ? Application.PersistentDataPath + "/"
            : Application.PersistentDataPath + "/Save_0" + saveSlotID.ToString(CultureInfo.InvariantCulture) + "/";
        if (fileName != null && !IsPlainFileName(fileName))
        {
            Log.Error("Save file name '" + fileName + "' is refused: it must be a plain file name in the slot folder; "
                + "nothing is read, written or deleted.");
            return null;
        }

        if (!oldLayout && !NoLinkAt(folder[..^1]))
        {
            return null;
        }

        if (fileName == null)
        {
            return folder;
        }

        return NoLinkAt(folder + fileName) ? folder + fileName : null;
    }

    /// <summary>False when a symbolic link is there and could not be removed.</summary>
    private static bool NoLinkAt(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget == null)
            {
                return true;
            }

            info.Delete();
            Log.Error("Save path " + path + " was a symbolic link; it is removed and never followed.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save path " + path + " is a symbolic link that could not be removed; nothing is read, written or deleted: "
                + ex.Message);
            return false;
        }
    }

    /// <summary>A name that stays in its folder: not empty, not starting with '.', without "..", a separator, ':'
    /// or a control character.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0 && name[0] != '.' && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(NotInFileNames) < 0 && !name.Any(char.IsControl);

    /// <summary>The slot folder, made when missing; null (logged) when the slot is refused or the folder cannot be
    /// made.</summary>
    public static string? EnsureSlotFolder(int saveSlotID)
    {
        var folder = SlotFolder(saveSlotID);
        if (folder == null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save folder " + folder + " could not be made: " + ex.Message);
            return null;
        }
    }

    /// <summary>Removes the temporary files a save killed before its rename left in the slot folder (the archive
    /// or summary they were to replace is still whole).</summary>
    public static void RemoveTemporaryFiles(int saveSlotID)
    {
        var folder = SlotFolder(saveSlotID);
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (file.EndsWith(DurableFile.TemporarySuffix, StringComparison.Ordinal))
                {
                    File.Delete(file);
                    Log.Info("Removed the unfinished save file " + file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Unfinished save files in " + folder + " could not be removed: " + ex.Message);
        }
    }

    /// <summary>The slot's summary, or none when it has no (readable) "info.json".</summary>
    public SaveBaseInfoJSON? LoadSaveInfo(int saveSlotID) => LoadSaveInfo(saveSlotID, out _);

    /// <summary>The same, telling an unreadable summary (<paramref name="damaged"/>) from a missing one.</summary>
    public static SaveBaseInfoJSON? LoadSaveInfo(int saveSlotID, out bool damaged)
    {
        damaged = false;
        var path = SlotFile(saveSlotID, InfoFileName);
        if (path == null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonRecords.FromJson<SaveBaseInfoJSON>(File.ReadAllText(path, Utf8))
                ?? throw new JsonRecordException("$", "the summary is null");
        }
        catch (Exception ex) when (ex is JsonRecordException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            damaged = true;
            Log.Error("Cannot read the slot summary " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>A slot is in use when its home island's world archive is there, or when it is damaged.</summary>
    public static bool IsSlotUsed(int saveSlotID) =>
        SlotFile(saveSlotID, CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension) is { } path && File.Exists(path)
        || IsSlotDamaged(saveSlotID);

    /// <summary>Its summary or player archive is there but does not parse, or its home world archive has no
    /// readable entry. The world record itself is not parsed: the menu only needs to know it can be opened.</summary>
    public static bool IsSlotDamaged(int saveSlotID)
    {
        LoadSaveInfo(saveSlotID, out var damaged);
        if (damaged)
        {
            return true;
        }

        var player = SlotFile(saveSlotID, CWorld.PlayerFileName + CWorld.ArchiveExtension);
        if (player != null && File.Exists(player))
        {
            CWorld.ReadRecordFile<CPLayerJSON>(player, 3, null, out damaged);
            if (damaged)
            {
                return true;
            }
        }

        var world = SlotFile(saveSlotID, CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension);
        return world != null && File.Exists(world) && !ZipStore.HasEntry(world, CWorld.ArchiveEntry, 2);
    }

    /// <summary>Empties the slot folder: deleted with everything in it and made again. Failures are logged and the
    /// folder is made when still missing.</summary>
    public static void EmptySlotFolder(int saveSlotID)
    {
        var folder = SlotFolder(saveSlotID);
        if (folder == null)
        {
            return;
        }

        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save folder " + folder + " could not be emptied: " + ex.Message);
        }

        EnsureSlotFolder(saveSlotID);
    }

    /// <summary>The slot button of slot n (1 to 5) and its parts; none outside 1 to 5.</summary>
    public GameObject? SlotButton(int n) => n switch { 1 => saveButton01, 2 => saveButton02, 3 => saveButton03, 4 => saveButton04, 5 => saveButton05, _ => null };

    public Text? SlotDateText(int n) => n switch { 1 => saveButtonDateText01, 2 => saveButtonDateText02, 3 => saveButtonDateText03, 4 => saveButtonDateText04, 5 => saveButtonDateText05, _ => null };

    public Text? SlotDaysText(int n) => n switch { 1 => saveButtonDaysText01, 2 => saveButtonDaysText02, 3 => saveButtonDaysText03, 4 => saveButtonDaysText04, 5 => saveButtonDaysText05, _ => null };

    public Image? SlotImage(int n) => n switch { 1 => saveButtonPlayerImage01, 2 => saveButtonPlayerImage02, 3 => saveButtonPlayerImage03, 4 => saveButtonPlayerImage04, 5 => saveButtonPlayerImage05, _ => null };

    public GameObject? SlotDeleteButton(int n) => n switch { 1 => saveButtonDelete01, 2 => saveButtonDelete02, 3 => saveButtonDelete03, 4 => saveButtonDelete04, 5 => saveButtonDelete05, _ => null };

    public SaveBaseInfoJSON? Summary(int n) => n switch { 1 => save01, 2 => save02, 3 => save03, 4 => save04, 5 => save05, _ => null };

    /// <summary>The "damaged save" text in the language in force.</summary>
    public string DamagedSaveText()
    {
        if (!translations.IsAlive())
        {
            return "";
        }

        translations!.EnsureLoaded();
        return translations.GetTranslationNameFor(damagedSaveTextId);
    }

    public void LoadSaves()
    {
        save01 = LoadSaveInfo(1);
        save02 = LoadSaveInfo(2);
        save03 = LoadSaveInfo(3);
        save04 = LoadSaveInfo(4);
        save05 = LoadSaveInfo(5);
    }

    /// <summary>Writes the slot summary through a temporary file renamed over the old one.</summary>
    public void SaveBaseInfo(int saveSlotID, int skinID, int worldID, int daysSurvived)
    {
        var path = SlotFile(saveSlotID, InfoFileName);
        if (path == null || EnsureSlotFolder(saveSlotID) == null)
        {
            return;
        }

        var files = new SaveFileSet();
        files.AddFile(path, SummaryBytes(skinID, worldID, daysSurvived));
        CWorld.WriteSaveFiles(files).Emit();
    }

    /// <summary>The summary "info.json" as compact UTF-8 JSON.</summary>
    public static byte[] SummaryBytes(int skinID, int worldID, int daysSurvived) =>
        Utf8.GetBytes(JsonRecords.ToJson(new SaveBaseInfoJSON { skinID = skinID, worldID = worldID, daysSurvived = daysSurvived }));

    /// <summary>The slot panel in force: the menu's while it still exists, else the game scene's on the hub, else the
    /// one on the object "SaveSlotSelection"; null when there is none.</summary>
    public static CSavesManager? Resolve()
    {
        var menu = CMainMenu.Instance;
        if (menu.IsAlive() && menu!.savesManager.IsAlive())
        {
            return menu.savesManager;
        }

        var hub = CGameManager.manager;
        if (hub.IsAlive() && hub!.savesManager.IsAlive())
        {
            return hub.savesManager;
        }

        var named = GameObject.Find(PanelObjectName);
        return named.IsAlive() ? named!.GetComponent<CSavesManager>() : null;
    }

    /// <summary>Deletes one island's world archive in a slot; an unknown island deletes nothing and refreshes
    /// the summaries.</summary>
    public void DeleteWorldSaveAtSlot(int saveSlotID, int worldID)
    {
        var folder = EnsureSlotFolder(saveSlotID);
        var islands = CGameManager.HasManager ? CGameManager.manager!.worldsManager : null;
        var island = islands.IsAlive() ? islands!.GetWorld(worldID) : null;
        if (island == null)
        {
            LoadSaves();
            return;
        }

        var path = folder == null ? null
            : SlotFile(saveSlotID, CWorld.WorldFileNameFor(island.world.IsAlive() ? island.world!.worldName : "") + CWorld.ArchiveExtension);
        DeleteSaveFile(path);
    }

    /// <summary>Deletes one save file; a missing one is no failure, a failure is logged.</summary>
    public static void DeleteSaveFile(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save " + path + " could not be deleted: " + ex.Message);
        }
    }
}
